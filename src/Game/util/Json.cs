using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tesk.MiniJSON;

/// <summary>
/// JSON text to a tree of plain values and back. Reading gives string-keyed maps
/// (<see cref="Dictionary{TKey, TValue}"/> of string to object), lists (<see cref="List{T}"/> of
/// object), strings, 64-bit integers, doubles, booleans and null; invalid text gives null.
/// Writing takes maps, lists and arrays, strings, numbers and booleans; any other value is written
/// as the string of its text form. Writing reuses one buffer and writer per running game (a call
/// on a thread without a game gets its own); main thread only.
/// </summary>
public static class Json
{
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 128 };

    /// <summary>
    /// Parses <paramref name="text"/>. A number with a fraction or an exponent, or an integer
    /// beyond the 64-bit range, reads as a double; any other number as a 64-bit integer.
    /// </summary>
    public static object? Deserialize(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            return ToTree(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Serialize(object? value)
    {
        var scratch = JsonScratch.Current;
        var writer = scratch.Begin();
        WriteValue(writer, value);
        writer.Flush();
        return Encoding.UTF8.GetString(scratch.Buffer.WrittenSpan);
    }

    /// <summary>
    /// Writes a float so that it reads back as the same float and as a floating-point number
    /// (always with a fraction or an exponent: 0 is written 0.0). JSON has no NaN or infinity:
    /// those are written as null.
    /// </summary>
    public static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (!float.IsFinite(value))
        {
            writer.WriteNullValue();
            return;
        }

        Span<byte> text = stackalloc byte[32];
        value.TryFormat(text, out var n, "R", CultureInfo.InvariantCulture);
        writer.WriteRawValue(WithFraction(text, n), skipInputValidation: true);
    }

    public static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (!double.IsFinite(value))
        {
            writer.WriteNullValue();
            return;
        }

        Span<byte> text = stackalloc byte[40];
        value.TryFormat(text, out var n, "R", CultureInfo.InvariantCulture);
        writer.WriteRawValue(WithFraction(text, n), skipInputValidation: true);
    }

    private static ReadOnlySpan<byte> WithFraction(Span<byte> text, int length)
    {
        if (text[..length].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            text[length++] = (byte)'.';
            text[length++] = (byte)'0';
        }

        return text[..length];
    }

    private static object? ToTree(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    map[p.Name] = ToTree(p.Value);
                }

                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray())
                {
                    list.Add(ToTree(item));
                }

                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                return e.GetRawText().AsSpan().IndexOf('.') < 0 && e.TryGetInt64(out var l) ? (object)l : e.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null or DBNull:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case char c:
                w.WriteStringValue(c.ToString());
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case float f:
                WriteFloat(w, f);
                break;
            case double d:
                WriteDouble(w, d);
                break;
            case decimal m:
                WriteDouble(w, (double)m);
                break;
            // Integers are written exactly: going through a double would lose digits past 2^53.
            case sbyte or byte or short or ushort or int or uint or long:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                w.WriteNumberValue(u);
                break;
            case Enum:
                w.WriteStringValue(value.ToString());
                break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    WriteValue(w, entry.Value);
                }

                w.WriteEndObject();
                break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(w, item);
                }

                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
                break;
        }
    }
}
