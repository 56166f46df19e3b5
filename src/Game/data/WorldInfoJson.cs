using System.Numerics;
using System.Text;
using System.Text.Json;
using Tesk.MiniJSON;

namespace Cairnix;

/// <summary>
/// The saved stack as JSON: {"itemsWorldInfo":[{"position":{"x":0.0,"y":0.5,"z":0.0},"number":2}]},
/// compact, members in that order. Floats are written in their shortest exact form, always with a
/// fraction or an exponent. The reader takes any JSON number, ignores unknown members and leaves
/// absent ones at zero; a null block, position, coordinate or number is no value at all and fails
/// (read as zero it would move or renumber a block unseen). Writing reuses one buffer and one writer per running game (the board saves
/// after every move; a call on a thread without a game gets its own). Main thread only.
/// </summary>
public static class WorldInfoJson
{
    private static readonly JsonEncodedText ItemsName = JsonEncodedText.Encode("itemsWorldInfo");
    private static readonly JsonEncodedText PositionName = JsonEncodedText.Encode("position");
    private static readonly JsonEncodedText XName = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText YName = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText ZName = JsonEncodedText.Encode("z");
    private static readonly JsonEncodedText NumberName = JsonEncodedText.Encode("number");

    /// <summary>The JSON of <paramref name="items"/> as UTF-8; valid until the game's next JSON write.</summary>
    public static ReadOnlySpan<byte> WriteUtf8<T>(IReadOnlyList<T> items) where T : IWorldItem
    {
        ArgumentNullException.ThrowIfNull(items);
        var scratch = Begin(out var w);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            WriteItem(w, item.Position, item.Number);
        }

        return End(scratch, w);
    }

    /// <summary>The JSON of <paramref name="info"/> as UTF-8 (an absent array is written empty); valid until the game's next JSON write.</summary>
    public static ReadOnlySpan<byte> WriteUtf8(WorldInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var scratch = Begin(out var w);
        if (info.itemsWorldInfo is { } items)
        {
            foreach (var item in items)
            {
                WriteItem(w, item.position, item.number);
            }
        }

        return End(scratch, w);
    }

    public static string Write(WorldInfo info) => Encoding.UTF8.GetString(WriteUtf8(info));

    public static string Write<T>(IReadOnlyList<T> items) where T : IWorldItem => Encoding.UTF8.GetString(WriteUtf8(items));

    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">The JSON is not a saved stack.</exception>
    public static WorldInfo Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        var info = new WorldInfo();
        Expect(ref reader, JsonTokenType.StartObject, "The saved stack is not a JSON object.");
        while (NextMember(ref reader))
        {
            if (!reader.ValueTextEquals("itemsWorldInfo"u8))
            {
                SkipValue(ref reader);
                continue;
            }

            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
            {
                info.itemsWorldInfo = null;
                continue;
            }

            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new FormatException("itemsWorldInfo of the saved stack is not an array.");
            }

            var list = new List<ItemWorldInfo>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                list.Add(ReadItem(ref reader));
            }

            info.itemsWorldInfo = [.. list];
        }

        // Anything after the object is not a saved stack (the reader throws on a second value).
        reader.Read();
        return info;
    }

    private static JsonScratch Begin(out Utf8JsonWriter w)
    {
        var scratch = JsonScratch.Current;
        w = scratch.Begin();
        w.WriteStartObject();
        w.WriteStartArray(ItemsName);
        return scratch;
    }

    private static ReadOnlySpan<byte> End(JsonScratch scratch, Utf8JsonWriter w)
    {
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        return scratch.Buffer.WrittenSpan;
    }

    private static void WriteItem(Utf8JsonWriter w, Vector3 p, long number)
    {
        w.WriteStartObject();
        w.WriteStartObject(PositionName);
        w.WritePropertyName(XName);
        Json.WriteFloat(w, p.X);
        w.WritePropertyName(YName);
        Json.WriteFloat(w, p.Y);
        w.WritePropertyName(ZName);
        Json.WriteFloat(w, p.Z);
        w.WriteEndObject();
        w.WriteNumber(NumberName, number);
        w.WriteEndObject();
    }

    private static ItemWorldInfo ReadItem(ref Utf8JsonReader reader)
    {
        Check(reader.TokenType == JsonTokenType.StartObject, "An entry of the saved stack is not an object.");
        var item = default(ItemWorldInfo);
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("position"u8))
            {
                reader.Read();
                item.position = ReadPosition(ref reader);
            }
            else if (reader.ValueTextEquals("number"u8))
            {
                reader.Read();
                item.number = ReadLong(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }

        return item;
    }

    private static Vector3 ReadPosition(ref Utf8JsonReader reader)
    {
        Check(reader.TokenType == JsonTokenType.StartObject, "A position of the saved stack is not an object.");
        var p = Vector3.Zero;
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("x"u8))
            {
                reader.Read();
                p.X = ReadFloat(ref reader);
            }
            else if (reader.ValueTextEquals("y"u8))
            {
                reader.Read();
                p.Y = ReadFloat(ref reader);
            }
            else if (reader.ValueTextEquals("z"u8))
            {
                reader.Read();
                p.Z = ReadFloat(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }

        return p;
    }

    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        Check(reader.TokenType == JsonTokenType.Number, "A coordinate of the saved stack is not a number.");
        return reader.TryGetSingle(out var f) ? f : (float)reader.GetDouble();
    }

    private static long ReadLong(ref Utf8JsonReader reader)
    {
        Check(reader.TokenType == JsonTokenType.Number, "A block number of the saved stack is not a number.");
        if (reader.TryGetInt64(out var l))
        {
            return l;
        }

        // 2.0 or 2e0: any JSON form of a whole number is accepted.
        var d = reader.GetDouble();
        Check(Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758E18, "A block number of the saved stack is not a whole 64-bit number.");
        return (long)d;
    }

    /// <summary>Moves to the next member name of the current object; false at its end.</summary>
    private static bool NextMember(ref Utf8JsonReader reader)
    {
        reader.Read();
        return reader.TokenType == JsonTokenType.PropertyName;
    }

    private static void SkipValue(ref Utf8JsonReader reader)
    {
        reader.Read();
        reader.Skip();
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string message)
    {
        reader.Read();
        Check(reader.TokenType == type, message);
    }

    private static void Check(bool condition, string message)
    {
        if (!condition)
        {
            throw new FormatException(message);
        }
    }
}
