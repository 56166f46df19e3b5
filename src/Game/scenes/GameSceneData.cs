using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cairnix.UI;
using Engine.Core;
using Engine.Physics;
using Qorv;

namespace Cairnix;

/// <summary>
/// What a designer sets on the game scene, read once from assets/game.json: the tuning values, the
/// board's physics range, body and world settings, the camera presets, the look (block colours per
/// term, lights, floor, background), the power-up prices and the sound switches. Fields missing
/// from the file keep the defaults below. Plain data; safe from any thread.
/// </summary>
public sealed class GameSceneData
{
    public const string FileName = "game.json";

    /// <summary>
    /// Side of a block in world units. The tuning values are world distances written for blocks of
    /// this size; the scene's layout (camera, stage, effects) is written in block widths and scaled by it.
    /// </summary>
    public float blockSize = 0.35f;

    /// <summary>Designer values of the game controller by field name; what is left out keeps the controller's defaults.</summary>
    public JsonObject tuning = [];
    public BoardData board = new();
    public PhysicsData physics = new();
    public CameraData camera = new();
    public LookData look = new();
    public PowerUpPrice[] powerUps = [];

    /// <summary>The HUD's designer values (its element switches) by field name.</summary>
    public JsonObject hud = [];

    /// <summary>The particle effects of the board, the blocks and the HUD.</summary>
    public EffectsData effects = new();
    /// <summary>The sound controller's designer values (its switches) by field name.</summary>
    public JsonObject sounds = [];

    /// <summary>Volume of the background music, 0..1.</summary>
    public float musicVolume = 0.35f;

    /// <summary>The popups, dialogs and tutorials over the board.</summary>
    public ScreensData screens = new();

    /// <summary>Reads the scene data from <paramref name="assetDirectory"/>.</summary>
    /// <exception cref="ConfigException">The file is missing, not valid JSON, or holds an unusable value (one-line message).</exception>
    public static GameSceneData Load(string assetDirectory)
    {
        var path = Path.Combine(assetDirectory, FileName);
        GameSceneData? data;
        try
        {
            data = JsonSerializer.Deserialize(File.ReadAllBytes(path), DataReaders.For(static j => j.GameSceneData));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ConfigException($"Game scene data not found: {path}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException($"Game scene data {path} cannot be read: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new ConfigException($"Game scene data {path} is not valid: {e.Message.ReplaceLineEndings(" ")}", e);
        }

        if (data is null)
        {
            throw new ConfigException($"Game scene data {path} is empty.");
        }

        data.Check(path);
        return data;
    }

    /// <summary>The price of a power-up's button; 0 when the data names none.</summary>
    public int PriceOf(PowerupType type)
    {
        foreach (var p in powerUps)
        {
            if (p.type == type)
            {
                return p.price;
            }
        }

        return 0;
    }

    public PowerUpData PowerUp(PowerupType type) => new(type, PriceOf(type));

    private void Check(string path)
    {
        if (camera.presets is not { Length: > 0 })
        {
            throw new ConfigException($"Game scene data {path}: camera.presets needs at least one position.");
        }

        if (look.blockColors is not { Length: > 0 })
        {
            throw new ConfigException($"Game scene data {path}: look.blockColors needs at least one colour.");
        }

        foreach (var (name, preset) in effects.Named)
        {
            if (preset.lifetime is not { Length: 2 } || preset.speed is not { Length: 2 } || preset.size is not { Length: 2 } || preset.colors is not { Length: > 0 })
            {
                throw new ConfigException($"Game scene data {path}: effects.{name} needs lifetime, speed and size as [least, most] and at least one colour.");
            }
        }

        if (tuning["randomWeight"] is not JsonArray { Count: >= 5 })
        {
            throw new ConfigException($"Game scene data {path}: tuning.randomWeight needs at least 5 entries.");
        }

        try
        {
            foreach (var c in look.blockColors)
            {
                _ = Color.FromHex(c);
            }

            _ = Color.FromHex(look.textColor);
            foreach (var (_, preset) in effects.Named)
            {
                foreach (var c in preset.colors)
                {
                    _ = Color.FromHex(c);
                }
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new ConfigException($"Game scene data {path}: a colour is not #RRGGBB: {e.Message}", e);
        }

        if (!(blockSize > 0f) || !float.IsFinite(blockSize))
        {
            throw new ConfigException($"Game scene data {path}: blockSize must be a positive number.");
        }

        if (physics.block.mass <= 0f)
        {
            throw new ConfigException($"Game scene data {path}: physics.block.mass must be positive.");
        }
    }

    public static Vector3 ToVector(float[]? v, Vector3 fallback = default) =>
        v is { Length: >= 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;

    public sealed class BoardData
    {
        public float minTimeStep = 0.02f;
        public float maxTimeStep = 0.012f;
        public float minSolver = 12f;
        public float maxSolver = 24f;
        public int highestStack = 16;
    }

    public sealed class PhysicsData
    {
        public float gravity = -9.81f;
        public int substeps = 2;
        public int relaxationIterations = 4;
        public bool allowSleeping = true;
        public BodyData block = new();
        public SurfaceData ground = new();
        /// <summary>The column stabiliser's designer values by field name.</summary>
        public JsonObject stabilizer = [];
    }

    public sealed class BodyData
    {
        public float mass = 1f;
        public float friction = 0.5f;
        public float bounciness;
        public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Minimum;
        public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Minimum;
        public float linearDamping = 2f;
        public float angularDamping;
        public float sleepLinearVelocity = 0.07f;
        public float sleepAngularVelocity = 0.2f;
        public float sleepTime = 0.2f;

        /// <summary>Keeps blocks in the x–y plane (no z travel, no turning about x or y).</summary>
        public bool planeXY = true;
    }

    public sealed class SurfaceData
    {
        public float friction = 0.5f;
        public float bounciness;
        public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Minimum;
        public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Minimum;
    }

    public sealed class CameraData
    {
        public float fieldOfView = 45f;

        /// <summary>Degrees the camera looks down.</summary>
        public float pitch;
        public float[] defaultPosition = [0f, 4.5f, -14f];

        /// <summary>One camera position per maximum height, from the starting height up; in block widths, like <see cref="defaultPosition"/>.</summary>
        public float[][] presets = [];
        public string background = "#8EC5D6";
        public string backgroundTop = "#3E6E9E";
    }

    public sealed class LookData
    {
        /// <summary>One colour per number term (2, 4, 8, …); later terms wear the last.</summary>
        public string[] blockColors = [];
        public string textColor = "#FFFFFF";
        public float blockSmoothness = 0.45f;
        public string floorColor = "#5F8F9E";
        public string pedestalColor = "#E8E1D5";
        public string ambient = "#6A7080";
        public LightData[] lights = [];
    }

    public sealed class LightData
    {
        /// <summary>The way the light travels.</summary>
        public float[] direction = [0.3f, -0.8f, 0.5f];
        public string color = "#FFFFFF";
        public float intensity = 1f;
    }

    public sealed class EffectsData
    {
        /// <summary>A beam of light rising from the floor while the column is straightened.</summary>
        public ParticlePreset organizeGroundBeam = new();

        /// <summary>Sparks that swirl up around the column while it is straightened.</summary>
        public ParticlePreset organizeSpiralTrail = new();

        /// <summary>A puff where an exploded block was.</summary>
        public ParticlePreset explodePoof = new();

        /// <summary>The burst at each fusion.</summary>
        public ParticlePreset mergeBurst = new();

        /// <summary>The bigger burst at a fusion that continues a combo.</summary>
        public ParticlePreset comboBurst = new();

        /// <summary>The glitter each block plays when the column is straightened.</summary>
        public ParticlePreset blockSparkle = new();

        public IEnumerable<(string Name, ParticlePreset Preset)> Named =>
        [
            (nameof(organizeGroundBeam), organizeGroundBeam),
            (nameof(organizeSpiralTrail), organizeSpiralTrail),
            (nameof(explodePoof), explodePoof),
            (nameof(mergeBurst), mergeBurst),
            (nameof(comboBurst), comboBurst),
            (nameof(blockSparkle), blockSparkle),
        ];
    }

        public sealed class PowerUpPrice
    {
        public PowerupType type;
        public int price;
    }
}
