using System.Numerics;
using Cairnix.UI;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// The scene "Game": the board and its block template, the floor, camera and lights, the
/// presentation components, the game flow, the HUD, the popups and tutorials, wired the way a designer would lay
/// them out, from the data in assets/game.json and the level files. The data is read once when the
/// scene is registered; every load of the scene builds a fresh copy from it. The player store
/// must be initialised before the scene's first frame (the board reads the saved column then).
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Reads the scene's data from <paramref name="assetDirectory"/> and registers its builder.</summary>
    /// <exception cref="ConfigException">The scene data or the level files are missing or invalid (one-line message).</exception>
    public static GameSceneData Register(Runtime runtime, string? assetDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var directory = assetDirectory ?? AppPaths.DefaultAssetDirectory;
        var data = GameSceneData.Load(directory);
        Chapter chapter;
        LevelSO[] levels;
        try
        {
            chapter = Chapter.LoadChain(directory);
            levels = LevelSO.LoadChapter(chapter);
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException or IOException)
        {
            throw new ConfigException($"Level data cannot be read: {e.Message.ReplaceLineEndings(" ")}", e);
        }

        Register(runtime, data, chapter, levels);
        return data;
    }

    /// <summary>Registers the builder with data already read (tests and tools that change some of it).</summary>
    public static void Register(Runtime runtime, GameSceneData data, Chapter chapter, LevelSO[] levels)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Name, scene => Build(scene, data, chapter, levels));
    }

    /// <summary>Builds the scene's objects into <paramref name="scene"/> (the scene manager's build target).</summary>
    public static void Build(Scene scene, GameSceneData data, Chapter chapter, LevelSO[] levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(data);
        var runtime = Runtime.Current;
        ApplyWorldSettings(runtime, data);

        var materials = BlockTemplate.Materials(data);
        var game = BuildGameController(data, chapter, levels);
        var (camera, crown) = BuildCamera(data, materials, game);
        BuildLights(data);
        var ground = BuildGround(data);
        var environment = BuildEnvironment(ground.Transform, data.blockSize);
        var stabilizer = BuildStabilizer(data, game);
        var sounds = BuildSounds(data);
        var effects = new GameObject("Effects").Transform;
        CurrencyEffects.Ensure();
        var hud = GameHud.Build(data, effects, out var shortcuts);
        var board = BuildBoard(data, game, materials, ground, effects, new BoardParts(hud, camera, sounds, stabilizer, environment));
        sounds.board = board;
        hud.board = board;
        hud.gameController = game;
        var reward = HighestBlockScreen.Build(data);
        var retry = RetryScreen.Build(data.screens, hud);
        var screens = new ScreenCollaborators(board, hud, reward, GameOverScreen.Build(data.screens), retry);
        TutorialScreens.Build(data.screens, screens);
        WireFlow(game, new FlowParts(hud, camera, crown, sounds), screens);
        var pause = PauseMenuScreen.Build(board, hud, screens.Retry);
        BoardInput.Build(board, shortcuts, pause.settings!);
    }

    private static void ApplyWorldSettings(Runtime runtime, GameSceneData data)
    {
        var physics = runtime.Physics;
        physics.Gravity = new Vector3(0f, data.physics.gravity, 0f);
        physics.Substeps = Math.Max(1, data.physics.substeps);
        physics.RelaxationIterations = Math.Max(0, data.physics.relaxationIterations);
        physics.AllowSleeping = data.physics.allowSleeping;
        RenderWorld.Of(runtime).Settings.AmbientLight = Color.FromHex(data.look.ambient);
    }

    private static (CameraController Camera, CrownedItemController Crown) BuildCamera(GameSceneData data, Material[] materials, GameController game)
    {
        // Written in block widths: the same framing for any block size.
        var unit = data.blockSize;
        var presets = new Vector3[data.camera.presets.Length];
        for (var i = 0; i < presets.Length; i++)
        {
            presets[i] = GameSceneData.ToVector(data.camera.presets[i]) * unit;
        }

        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, data.camera.pitch * MathUtil.Deg2Rad);

        // Start where the board will ask the camera to be, so the first frame does not sweep in.
        var start = game.startingStack;
        var height = SecurePrefs.IsInitialized ? Math.Max(UserData.MaxStack, start) : start;
        go.Transform.Position = presets[Math.Clamp(height - start, 0, presets.Length - 1)];

        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = data.camera.fieldOfView;
        camera.nearClipPlane = 0.3f * unit;
        camera.farClipPlane = 200f * unit;
        camera.backgroundColor = Color.FromHex(data.camera.background);
        camera.backgroundTopColor = Color.FromHex(data.camera.backgroundTop);
        go.AddComponent<CameraSafeArea>().sceneCamera = camera;
        var controller = go.AddComponent<CameraController>();
        controller.defaultPosition = data.camera.defaultPosition is { Length: >= 3 } d ? GameSceneData.ToVector(d) * unit : presets[0];
        controller.cameraPositions = presets;
        controller.gameController = game;

        // The crowned display block rides with the camera, at the right under the level bar.
        var display = new GameObject("Crowned Display");
        display.Transform.SetParent(go.Transform, worldPositionStays: false);
        display.Transform.LocalPosition = new Vector3(1.0f, 1.1f, 6f) * unit;
        display.Transform.LocalScale = new Vector3(0.36f);
        var item = BlockTemplate.BuildDisplay(data, materials, display.Transform);
        item.Initialize(2);
        var crown = SceneEffects.Crown(display.Transform, new Vector3(0f, 0.62f, 0f) * unit, unit);
        var crowned = display.AddComponent<CrownedItemController>();
        crowned.item = item;
        crowned.crown = crown;
        crowned.canRotate = true;
        return (controller, crowned);
    }

    private static void BuildLights(GameSceneData data)
    {
        var lights = data.look.lights.Length > 0
            ? data.look.lights
            : [new GameSceneData.LightData()];
        for (var i = 0; i < lights.Length; i++)
        {
            var go = new GameObject($"Light {i}");
            var direction = Vector3.Normalize(GameSceneData.ToVector(lights[i].direction, new Vector3(0.3f, -0.8f, 0.5f)));
            go.Transform.Rotation = LookRotation(direction);
            var light = go.AddComponent<Light>();
            light.color = Color.FromHex(lights[i].color);
            light.intensity = lights[i].intensity;
        }
    }

    /// <summary>
    /// The floor at y = 0: a round stage under the column on a wide floor, both tagged as ground;
    /// sized in block widths. The stage is wide enough for the bottom block's whole slide (3 widths
    /// and its half width), so the slide ends and the throw starts on it: dropping over the stage's
    /// edge onto the floor mid-slide would clear the block before it is thrown.
    /// </summary>
    private static GameObject BuildGround(GameSceneData data)
    {
        var surface = new Engine.Physics.PhysicMaterial("Ground")
        {
            DynamicFriction = data.physics.ground.friction,
            StaticFriction = data.physics.ground.friction,
            Bounciness = data.physics.ground.bounciness,
            FrictionCombine = data.physics.ground.frictionCombine,
            BounceCombine = data.physics.ground.bounceCombine,
        };

        var unit = data.blockSize;
        var stageDepth = 0.3f * unit;
        var stageWidth = 7.4f * unit;
        var ground = new GameObject("Ground") { Tag = Item.GroundTag };
        var stageCollider = ground.AddComponent<Engine.Physics.BoxCollider>();
        stageCollider.FitToBounds(new Vector3(0f, -stageDepth * 0.5f, 0f), new Vector3(stageWidth, stageDepth, stageWidth));
        stageCollider.SharedMaterial = surface;
        ScenePart.Add(ground.Transform, "Stage", Mesh.Cylinder, new Vector3(0f, -stageDepth * 0.5f, 0f), new Vector3(stageWidth, stageDepth, stageWidth),
            new Material("Stage") { Color = Color.FromHex(data.look.pedestalColor), Smoothness = 0.25f });

        var floor = new GameObject("Floor") { Tag = Item.GroundTag };
        floor.Transform.SetParent(ground.Transform, worldPositionStays: false);
        floor.Transform.LocalPosition = new Vector3(0f, -stageDepth, 0f);
        var floorCollider = floor.AddComponent<Engine.Physics.BoxCollider>();
        floorCollider.FitToBounds(new Vector3(0f, -0.5f, 0f) * unit, new Vector3(60f, 1f, 60f) * unit);
        floorCollider.SharedMaterial = surface;
        ScenePart.Add(floor.Transform, "Floor Surface", Mesh.Plane, Vector3.Zero, new Vector3(80f * unit, 1f, 80f * unit),
            new Material("Floor") { Color = Color.FromHex(data.look.floorColor), Smoothness = 0.1f });
        return ground;
    }

    private static EnvironmentController BuildEnvironment(Transform ground, float size)
    {
        var go = new GameObject("Environment");
        var environment = go.AddComponent<EnvironmentController>();
        environment.meshOils = SceneEffects.OilPuddles(ground, size);
        return environment;
    }

    private static ColumnStabilizer BuildStabilizer(GameSceneData data, GameController game)
    {
        var stabilizer = new GameObject("Column Stabilizer").AddComponent<ColumnStabilizer>();
        DesignerValues.Apply(data.physics.stabilizer, stabilizer, "physics.stabilizer");
        stabilizer.gameController = game;
        return stabilizer;
    }

    private static SoundController BuildSounds(GameSceneData data)
    {
        var clips = GameSounds.Get();
        var go = new GameObject("Sounds");
        go.SetActive(false);
        var merge = go.AddComponent<AudioSource>();
        merge.playOnAwake = false;
        merge.clip = clips.Merge;
        var plop = go.AddComponent<AudioSource>();
        plop.playOnAwake = false;
        plop.clip = clips.Plop;
        plop.volume = 0.7f;
        var sounds = go.AddComponent<SoundController>();
        DesignerValues.Apply(data.sounds, sounds, "sounds");
        sounds.audioBgm = clips.Music;
        sounds.audioLose = clips.Lose;
        sounds.audioMerge = clips.Merge;
        sounds.audioSwipe = clips.Swipe;
        sounds.audioHighNumber = clips.HighNumber;
        sounds.audioPlop = clips.Plop;
        sounds.audioLevelUp = clips.LevelUp;
        sounds.audioExplode = clips.Explode;
        sounds.sourceMerge = merge;
        sounds.sourcePlop = plop;
        go.SetActive(true);
        AudioManager.Instance.musicVolume = data.musicVolume;
        return sounds;
    }

    /// <summary>The holder of the tuning values, with the designer's values; its object stays inactive until the board under it is built.</summary>
    private static GameController BuildGameController(GameSceneData data, Chapter chapter, LevelSO[] levels)
    {
        var go = new GameObject("Game");
        go.SetActive(false);
        var game = go.AddComponent<GameController>();
        DesignerValues.Apply(data.tuning, game, "tuning");
        game.mainChapter = chapter;
        game.levelInfos = levels;
        return game;
    }

    /// <summary>The board under the game controller, with its block template, its effects and everything it talks to.</summary>
    private static LevelController BuildBoard(GameSceneData data, GameController game, Material[] materials, GameObject ground, Transform effects, BoardParts parts)
    {
        UserData.UseLimits(new SaveLimits(game.maxTermIndex, data.blockSize, ground.Transform.Position.Y));
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        templates.Transform.SetParent(game.Transform, worldPositionStays: false);
        var template = BlockTemplate.Build(data, materials, BlockTemplate.BlockSurface(data), templates.Transform);

        var items = new GameObject("Items");
        var boardObject = new GameObject("Board");
        boardObject.Transform.SetParent(game.Transform, worldPositionStays: false);
        var board = boardObject.AddComponent<LevelController>();
        board.itemPrefab = template;
        board.itemsParent = items.Transform;
        board.ground = ground;
        board.particleOrganizeGroundBeam = SceneEffects.Particles(effects, "Organize Ground Beam", data.effects.organizeGroundBeam, data.blockSize);
        board.particleOrganizeSpiralTrail = SceneEffects.Particles(effects, "Organize Spiral Trail", data.effects.organizeSpiralTrail, data.blockSize);
        board.particleExplodePoof = SceneEffects.Particles(effects, "Explode Poof", data.effects.explodePoof, data.blockSize);
        board.minTimeStep = data.board.minTimeStep;
        board.maxTimeStep = data.board.maxTimeStep;
        board.minSolver = data.board.minSolver;
        board.maxSolver = data.board.maxSolver;
        board.highestStack = data.board.highestStack;
        board.gameController = game;
        board.hud = parts.Hud;
        board.cameraController = parts.Camera;
        board.sounds = parts.Sounds;
        board.stabilizer = parts.Stabilizer;
        board.environment = parts.Environment;

        // Every block is a copy of the template and keeps what the template is handed.
        template.board = board;
        template.gameController = game;
        template.sounds = parts.Sounds;
        template.stabilizer = parts.Stabilizer;

        // Live from here on; the screens built next pause this board.
        BoardPause.Current.Attach(board);
        game.GameObject.SetActive(true);
        return board;
    }

    /// <summary>The game flow's collaborators; both restarts of a run (the game-over board's retry, the retry question's yes) reload the scene.</summary>
    private static void WireFlow(GameController game, FlowParts parts, ScreenCollaborators screens)
    {
        game.hud = parts.Hud;
        game.cameraController = parts.Camera;
        game.crown = parts.Crown;
        game.sounds = parts.Sounds;
        game.reward = screens.Reward;
        game.gameOver = screens.GameOver;
        game.retry = screens.Retry;
        screens.GameOver.onButtonRetryClick += game.ReloadScene;
        screens.Retry.onButtonYesClicked += game.ReloadScene;
    }

    private readonly record struct FlowParts(InGameUIController Hud, CameraController Camera, CrownedItemController Crown, SoundController Sounds);

    private readonly record struct BoardParts(InGameUIController Hud, CameraController Camera, SoundController Sounds, ColumnStabilizer Stabilizer, EnvironmentController Environment);

    /// <summary>A rotation whose forward (+z) is <paramref name="forward"/>, up as close to +y as it allows.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
