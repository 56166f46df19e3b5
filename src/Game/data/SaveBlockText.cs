namespace Tesk;

/// <summary>
/// The deciphered text of a save block, split into its entries line by line so that damage costs
/// only the entries it touched. The store writes E(key) LF E(value) LF per entry, every line
/// Base64 and so a multiple of 4 characters long. A damaged cipher block garbles 16 bytes of this
/// text: such a block is found by its bytes (anything but Base64 and line ends), and every line it
/// touches is lost, as is any line that does not decipher. Across lost lines the key/value rhythm
/// is recovered from byte offsets alone: each written line is 4k characters and a line feed, so
/// the number of lines a damaged stretch held is its length mod 4, and its parity says whether the
/// next whole line is a key or a value. Blank lines carry nothing and are skipped.
/// </summary>
internal static class SaveBlockText
{
    private const int BlockSize = 16;

    /// <param name="text">The deciphered block, its padding removed when the padding was whole.</param>
    /// <param name="deciphers">Whether one line is a whole entry-cipher text.</param>
    public static Result Split(ReadOnlySpan<byte> text, Func<string, bool> deciphers)
    {
        ArgumentNullException.ThrowIfNull(deciphers);
        var result = new Result();
        var nextIsKey = true;
        string? pendingKey = null;
        var lastGoodEnd = 0;
        var inDamage = false;
        foreach (var piece in Pieces(text))
        {
            var lineText = piece.Whole ? Ascii(text[piece.Start..piece.End]) : null;
            if (lineText is null || !deciphers(lineText))
            {
                result.DamagedLines++;
                inDamage = true;
                continue;
            }

            if (inDamage)
            {
                if (pendingKey is not null)
                {
                    result.KeysOfLostValues.Add(pendingKey);
                    pendingKey = null;
                }

                // The lost stretch held (its length mod 4) lines; an odd count flips the rhythm.
                if ((piece.Start - lastGoodEnd) % 2 == 1)
                {
                    nextIsKey = !nextIsKey;
                }

                inDamage = false;
            }

            if (nextIsKey)
            {
                pendingKey = lineText;
            }
            else if (pendingKey is not null)
            {
                result.Entries.Add(new Entry(pendingKey, lineText));
                pendingKey = null;
            }
            else
            {
                // A value whose key line was lost.
                result.DamagedLines++;
            }

            nextIsKey = !nextIsKey;
            lastGoodEnd = piece.After;
        }

        if (pendingKey is not null)
        {
            if (inDamage)
            {
                result.KeysOfLostValues.Add(pendingKey);
            }
            else
            {
                // A last key without its value: nothing this store writes.
                result.DamagedLines++;
            }
        }

        return result;
    }

    /// <summary>
    /// The lines of the text, blank ones left out. A line that runs into garbled blocks is lost
    /// there, but what of it lies before the first such block or after the last may be a whole line
    /// of its own whose line feed was garbled: those parts are offered as lines too (they decipher
    /// only if they are).
    /// </summary>
    private static List<Piece> Pieces(ReadOnlySpan<byte> text)
    {
        var garbled = GarbledBlocks(text);
        var pieces = new List<Piece>();
        var start = 0;
        while (start < text.Length)
        {
            // A line ends at LF, CR LF or CR; the store itself writes LF only.
            var feed = text[start..].IndexOfAny((byte)'\n', (byte)'\r');
            var end = feed >= 0 ? start + feed : text.Length;
            var next = feed < 0 ? text.Length : text[end] == (byte)'\r' && end + 1 < text.Length && text[end + 1] == (byte)'\n' ? end + 2 : end + 1;
            var first = FirstGarbled(garbled, start, next);
            if (first < 0)
            {
                if (end > start)
                {
                    pieces.Add(new Piece(start, end, next, Whole: true));
                }
            }
            else
            {
                var firstStart = first * BlockSize;
                var lastEnd = (LastGarbled(garbled, start, next) + 1) * BlockSize;
                if (firstStart > start)
                {
                    pieces.Add(new Piece(start, firstStart, firstStart + 1, Whole: true));
                }

                pieces.Add(new Piece(Math.Max(start, firstStart), Math.Min(end, lastEnd), next, Whole: false));
                if (lastEnd < end)
                {
                    pieces.Add(new Piece(lastEnd, end, next, Whole: true));
                }
            }

            start = next;
        }

        return pieces;
    }

    private static bool[] GarbledBlocks(ReadOnlySpan<byte> text)
    {
        var garbled = new bool[(text.Length + BlockSize - 1) / BlockSize];
        for (var i = 0; i < text.Length; i++)
        {
            if (!IsWritten(text[i]))
            {
                garbled[i / BlockSize] = true;
            }
        }

        return garbled;
    }

    /// <summary>The first garbled block holding a byte of [from, to), or −1.</summary>
    private static int FirstGarbled(bool[] garbled, int from, int to)
    {
        for (var b = from / BlockSize; b < garbled.Length && b * BlockSize < to; b++)
        {
            if (garbled[b])
            {
                return b;
            }
        }

        return -1;
    }

    /// <summary>The last garbled block holding a byte of [from, to); only called when there is one.</summary>
    private static int LastGarbled(bool[] garbled, int from, int to)
    {
        for (var b = Math.Min(garbled.Length, ((to - 1) / BlockSize) + 1) - 1; b >= from / BlockSize; b--)
        {
            if (garbled[b])
            {
                return b;
            }
        }

        return -1;
    }

    private static bool IsWritten(byte b) =>
        b is (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9')
            or (byte)'+' or (byte)'/' or (byte)'=' or (byte)'\n' or (byte)'\r';

    private static string Ascii(ReadOnlySpan<byte> line) => System.Text.Encoding.ASCII.GetString(line);

    /// <summary>Text [Start, End) of a line, or of a lost stretch when not Whole; After is where the next line starts.</summary>
    private readonly record struct Piece(int Start, int End, int After, bool Whole);

    /// <summary>One entry as it stands in the block: both texts still enciphered.</summary>
    public readonly record struct Entry(string Key, string Value);

    public sealed class Result
    {
        /// <summary>Whole entries, in block order.</summary>
        public List<Entry> Entries { get; } = [];

        /// <summary>Enciphered keys whose value line was lost.</summary>
        public List<string> KeysOfLostValues { get; } = [];

        /// <summary>Lines lost to damage (a lost key's entry is among them, nameless).</summary>
        public int DamagedLines { get; set; }
    }
}
