using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Splits label text at size tags: <c>&lt;size=N&gt;…&lt;/size&gt;</c> draws the enclosed text at
/// N font units (an integer or decimal, optionally quoted), and tags nest. Anything else that looks
/// like a tag, a malformed size, or a closing tag with nothing open stays in the text as written;
/// a size left open runs to the end of the text. Empty runs are dropped and neighbours of one size
/// are joined.
/// </summary>
public static class RichText
{
    private const string OpenTag = "<size=";
    private const string CloseTag = "</size>";
    private const int MaxDepth = 16;

    public static void Parse(string? text, float baseSize, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (!text.Contains('<', StringComparison.Ordinal))
        {
            runs.Add(new TextRun(text, baseSize));
            return;
        }

        Span<float> sizes = stackalloc float[MaxDepth];
        var depth = 0;
        var size = baseSize;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            var rest = text.AsSpan(i);
            if (rest.StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase) && depth > 0)
            {
                Append(runs, text, runStart, i, size);
                size = sizes[--depth];
                i += CloseTag.Length;
                runStart = i;
                continue;
            }

            if (depth < MaxDepth && rest.StartsWith(OpenTag, StringComparison.OrdinalIgnoreCase) && TryReadSize(rest, out var tagLength, out var newSize))
            {
                Append(runs, text, runStart, i, size);
                sizes[depth++] = size;
                size = newSize;
                i += tagLength;
                runStart = i;
                continue;
            }

            i++;
        }

        Append(runs, text, runStart, text.Length, size);
    }

    /// <summary>The text without its size tags.</summary>
    public static string Strip(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, 1f, runs);
        return runs.Count switch
        {
            0 => string.Empty,
            1 => runs[0].Text,
            _ => string.Concat(runs.Select(static r => r.Text)),
        };
    }

    private static bool TryReadSize(ReadOnlySpan<char> tag, out int length, out float size)
    {
        length = 0;
        size = 0f;
        var close = tag.IndexOf('>');
        if (close < 0)
        {
            return false;
        }

        var value = tag[OpenTag.Length..close].Trim();
        if (value.Length >= 2 && (value[0] is '"' or '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size))
        {
            return false;
        }

        length = close + 1;
        return true;
    }

    private static void Append(List<TextRun> runs, string text, int start, int end, float size)
    {
        if (end <= start)
        {
            return;
        }

        if (runs.Count > 0 && runs[^1].Size.Equals(size))
        {
            runs[^1] = runs[^1] with { Text = runs[^1].Text + text[start..end] };
            return;
        }

        runs.Add(new TextRun(start == 0 && end == text.Length ? text : text[start..end], size));
    }
}
