using System.Text.Json.Serialization;

namespace Engine.Platform;

/// <summary>The JSON of a plain preference file (<see cref="PlainPrefs"/>), made when the engine is built: no reflection-based reader at start.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PrefsJson : JsonSerializerContext;
