using System.Globalization;

namespace Qorv;

/// <summary>
/// Builds an event's value text in a reused buffer, the way every event writes it: pairs
/// "key=value;" with plain decimal numbers (a minus sign when negative, no grouping), booleans as
/// "True"/"False", or a single token. The text is valid until the next <see cref="Clear"/>.
/// Building does not allocate. Main thread only.
/// </summary>
public sealed class EventValue
{
    private readonly char[] _chars = new char[256];
    private int _length;

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public EventValue Clear()
    {
        _length = 0;
        return this;
    }

    /// <summary>"key=n;".</summary>
    public EventValue Pair(string key, long n) => Text(key).Char('=').Number(n, 0).Char(';');

    /// <summary>"key=n;" with at least <paramref name="minDigits"/> digits, zero-padded.</summary>
    public EventValue Pair(string key, long n, int minDigits) => Text(key).Char('=').Number(n, minDigits).Char(';');

    /// <summary>"key=True;" or "key=False;".</summary>
    public EventValue Pair(string key, bool b) => Text(key).Char('=').Text(b ? "True" : "False").Char(';');

    /// <summary>"key=text;".</summary>
    public EventValue Pair(string key, string text) => Text(key).Char('=').Text(text).Char(';');

    public EventValue Text(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.AsSpan().CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    public EventValue Number(long n, int minDigits = 0)
    {
        var format = minDigits > 0 ? Pad(minDigits) : default;
        if (!n.TryFormat(_chars.AsSpan(_length), out var written, format, CultureInfo.InvariantCulture))
        {
            throw new InvalidOperationException("An event value is longer than its buffer.");
        }

        _length += written;
        return this;
    }

    public override string ToString() => new(Span);

    private EventValue Char(char c)
    {
        _chars[_length++] = c;
        return this;
    }

    private static ReadOnlySpan<char> Pad(int minDigits) => minDigits switch
    {
        1 => "D1",
        2 => "D2",
        3 => "D3",
        4 => "D4",
        _ => throw new ArgumentOutOfRangeException(nameof(minDigits), minDigits, "Padding goes up to 4 digits."),
    };
}
