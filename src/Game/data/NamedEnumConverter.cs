using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cairnix;

/// <summary>
/// Reads an enum of the data files by its name (any case) or by a number it defines, and writes
/// its name. The reader's own string-enum converter parses names with a regular expression, whose
/// library would otherwise be loaded at every start for the few enums the scene data holds.
/// A name or number the enum does not define is an error.
/// </summary>
internal sealed class NamedEnumConverter<T> : JsonConverter<T>
    where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var name = reader.GetString();
            // Enum.TryParse also takes digits and comma lists; a data file names one value.
            if (name is { Length: > 0 } && !char.IsAsciiDigit(name[0]) && name[0] != '-' && !name.Contains(',', StringComparison.Ordinal)
                && Enum.TryParse<T>(name, ignoreCase: true, out var named) && Enum.IsDefined(named))
            {
                return named;
            }

            throw new JsonException($"\"{name}\" is not a {typeof(T).Name} (one of {string.Join(", ", Enum.GetNames<T>())}).");
        }

        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number) && Enum.IsDefined(typeof(T), number))
        {
            return (T)Enum.ToObject(typeof(T), number);
        }

        throw new JsonException($"Not a {typeof(T).Name} (one of {string.Join(", ", Enum.GetNames<T>())}).");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value.ToString());
    }
}
