using System.Globalization;

namespace Tesk;

/// <summary>Fields of a form POST, sent in the order added as application/x-www-form-urlencoded.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, value ?? string.Empty));
    }

    public void AddField(string name, long value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));
}
