using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Cairnix;

/// <summary>
/// Which reader a data file is read with. The release build, compiled ahead to native code, reads
/// through <see cref="GameDataJson"/>'s readers made at build time. A jitted build would have to
/// compile each of their member accessors at start (about 400 small methods, 80 ms before the
/// first frame), so the App says so with the switch <see cref="SwitchName"/> and those builds read
/// the same types by looking them over, with the same options and enum converters; the compiler
/// of the release build drops that path. Tests run without the switch, on the build-time readers.
/// </summary>
internal static class DataReaders
{
    public const string SwitchName = "Cairnix.ReadDataByReflection";

    private static JsonSerializerOptions? s_reflective;

    [FeatureSwitchDefinition(SwitchName)]
    private static bool ByReflection => AppContext.TryGetSwitch(SwitchName, out var on) && on;

    /// <summary>
    /// The reader for <typeparamref name="T"/>: the one <paramref name="pick"/> takes from
    /// <see cref="GameDataJson"/>, or its reflective twin where the switch asks for it (the
    /// build-time reader is not even made then: making it compiles its metadata).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The release build sets the switch off for its compiler, which then drops the reflective branch.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The release build sets the switch off for its compiler, which then drops the reflective branch.")]
    public static JsonTypeInfo<T> For<T>(Func<GameDataJson, JsonTypeInfo<T>> pick)
    {
        ArgumentNullException.ThrowIfNull(pick);
        if (!ByReflection)
        {
            return pick(GameDataJson.Default);
        }

        var options = s_reflective ??= Reflective(GameDataJson.Default.Options);
        return (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
    }

    [RequiresUnreferencedCode("Reads the data types by reflection; the release build does not take this path.")]
    [RequiresDynamicCode("Reads the data types by reflection; the release build does not take this path.")]
    private static JsonSerializerOptions Reflective(JsonSerializerOptions generated)
    {
        var options = new JsonSerializerOptions(generated) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        options.MakeReadOnly();
        return options;
    }
}
