using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Physics;
using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// The JSON reader of the game's data files (the scene data, the chapters and levels, settings
/// assets) and of the designer values' member types, made when the game is built rather than by
/// looking the types over at run time: a start loads no reflection-based reader, and the release
/// build, compiled ahead to native code, can read them at all. Public fields are read; comments
/// and trailing commas are allowed; enums are written by name (each enum the
/// data holds is listed with its <see cref="NamedEnumConverter{T}"/>). A designer value of a type not
/// listed here is a scene-data error (<see cref="DesignerValues"/>): add the type.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    Converters =
    [
        typeof(NamedEnumConverter<PhysicMaterialCombine>),
        typeof(NamedEnumConverter<PowerupType>),
        typeof(NamedEnumConverter<ScreensData.TutorialKind>),
        typeof(NamedEnumConverter<ParticlePreset.EffectShape>),
    ])]
[JsonSerializable(typeof(GameSceneData))]
[JsonSerializable(typeof(LevelSO))]
[JsonSerializable(typeof(Chapter.ChainFile))]
[JsonSerializable(typeof(Settings))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(long[]))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(AdUnitInfo))]
[JsonSerializable(typeof(HouseCreative[]))]
internal sealed partial class GameDataJson : JsonSerializerContext;
