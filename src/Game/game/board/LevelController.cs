using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Engine.Routines;
using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// The board: owns the column of blocks and runs its rules. It restores the saved column or builds a
/// fresh one when the scene starts, picks the numbers of new blocks, turns pointer drags into swipes,
/// fuses equal blocks, watches for a toppled or ragged column, runs the soft reset and the power-ups.
/// <para>
/// Lifecycle: one per game scene (a scene singleton); it starts itself in the scene's first frame,
/// where it also checks that the scene handed it every collaborator, and lives until the scene is
/// unloaded, which also stops its routines. Its frame step runs once per rendered frame in
/// <see cref="Update"/> while the state is <see cref="GameState.Play"/>. Everything runs on the main
/// thread: the frame step, its routines, the tween callbacks of swipes and the block contacts it reads.
/// </para>
/// <para>
/// Its state is grouped by concern, one small type each, shared by the partial files: the column
/// (<see cref="BoardColumn"/>), the spawn numbers (<see cref="SpawnNumbers"/>), the pending merges
/// (<see cref="PendingMerges"/>), the press in progress (<see cref="SwipeInProgress"/>), the
/// power-ups at work (<see cref="PowerUpTimers"/>) and the level and records (<see cref="LevelProgress"/>).
/// Only the board writes them; the rest of the game reads them, under the names the game's rules
/// give them, through the read-only view in LevelController.State.cs. A bot or a replay plays
/// through the public surface: <see cref="Items"/>, <see cref="SwipeItem"/>, <see cref="CurrentState"/>.
/// </para>
/// </summary>
public sealed partial class LevelController : SceneSingleton<LevelController>
{
    private static readonly WaitForSeconds MovementWatchDelay = new(0.2f);
    private static readonly WaitForSeconds SpawnResumeDelay = new(0.22f);

    /// <summary>Whether a block of the column touching the ground loses the run; off during a soft reset's explosion.</summary>
    public bool enableLoseCheck = true;

    /// <summary>The block every new block is copied from; an inactive object in the scene.</summary>
    public Item? itemPrefab;

    /// <summary>Parent of every block.</summary>
    public Transform? itemsParent;

    /// <summary>The floor the column stands on; its y is the floor height.</summary>
    public GameObject? ground;

    /// <summary>Optional: the beam played while the column is straightened; the organize works without it.</summary>
    public ParticleSystem? particleOrganizeGroundBeam;

    /// <summary>Optional: the sparks played while the column is straightened.</summary>
    public ParticleSystem? particleOrganizeSpiralTrail;

    /// <summary>Optional: the puff where a soft reset's block exploded.</summary>
    public ParticleSystem? particleExplodePoof;

    /// <summary>Physics step at the smallest maximum stack.</summary>
    public float minTimeStep = 0.02f;

    /// <summary>Physics step at <see cref="highestStack"/> and above.</summary>
    public float maxTimeStep = 0.012f;

    /// <summary>Solver iterations at the smallest maximum stack.</summary>
    public float minSolver = 12f;

    /// <summary>Solver iterations at <see cref="highestStack"/> and above.</summary>
    public float maxSolver = 24f;

    /// <summary>Maximum stack height at which the physics settings reach their far end.</summary>
    public int highestStack = 16;

    /// <summary>Scene wiring: the holder of the tuning values.</summary>
    public GameController? gameController;

    /// <summary>Scene wiring: the heads-up display with the power-up buttons.</summary>
    public InGameUIController? hud;

    /// <summary>Scene wiring: the camera that follows the column's height.</summary>
    public CameraController? cameraController;

    /// <summary>Scene wiring: the game's sound effects.</summary>
    public SoundController? sounds;

    /// <summary>Scene wiring: what keeps the column standing through a swipe.</summary>
    public ColumnStabilizer? stabilizer;

    /// <summary>Scene wiring: the oil puddles.</summary>
    public EnvironmentController? environment;

    private readonly BoardColumn _column = new();
    private readonly SpawnNumbers _spawn = new();
    private readonly PendingMerges _merges = new();
    private readonly SwipeInProgress _press = new();
    private readonly PowerUpTimers _powerUps = new();
    private readonly LevelProgress _progress = new();
    private readonly Action _maxStackIncreased;
    private readonly Action<PowerUpData> _powerUpClicked;
    private GameState _state = GameState.Idle;
    private bool _hasFallen;

    public LevelController()
    {
        _maxStackIncreased = MaxStackIncreased;
        _powerUpClicked = PowerUp_OnClicked;
    }

    /// <summary>A level was set up.</summary>
    public event Action? onStart;

    /// <summary>A swipe began.</summary>
    public event Action? onSwipeItem;

    /// <summary>The column went out of line while the disorder watch was on.</summary>
    public event Action? onUnorganized;

    /// <summary>A new record number (256 or more by default) was reached.</summary>
    public event Action<long>? onNewHighestNumber;

    /// <summary>The level's match quota was met.</summary>
    public event Action? onWin;

    /// <summary>The run was lost: a block other than the lowest touched the ground.</summary>
    public event Action? onLose;

    /// <summary>The maximum stack grew by one.</summary>
    public event Action? onMaxStackIncreased;

    public Item? TopItemOnStack => _column.topItemOnStack;

    public Item? TopItem => _column.topItem;

    public Item? BottomItem => _column.bottomItem;

    /// <summary>Seconds of glue left; above 0 while the glue power-up works.</summary>
    public float SuperGlueDuration => _powerUps.superGlueDuration;

    /// <summary>Seconds of oil left; above 0 while the oil power-up works.</summary>
    public float SlickDuration => _powerUps.slickDuration;

    public GameState CurrentState => _state;

    /// <summary>The combo count: 0 for a merge after a pause, +1 for each merge within 2 s of the one before.</summary>
    public int Combo => _merges.mergeMultiplier;

    /// <summary>The blocks of the column, bottom to top.</summary>
    public IReadOnlyList<Item> Items => _column.items;

    /// <summary>The current spawn list.</summary>
    public IReadOnlyList<WeightedNumber> WeightedNumbersToSpawn => _spawn.weightedNumbersToSpawn;

    /// <summary>Number of blocks the column is refilled to.</summary>
    public int CurrentMaxStack => _column.currentMaxStack;

    /// <summary>
    /// Whether the board plays on a column that has come to rest: refilled, every block landed and
    /// still, no part overhanging the block it stands on, nothing blinking, no straightening or
    /// explosion under way. A screen that takes the player's hands off the column for a while waits
    /// for this, so nothing can fall meanwhile.
    /// </summary>
    public bool IsColumnAtRest =>
        _state == GameState.Play && !_hasFallen && !_powerUps.disableSwipe && !_progress.isExploding
        && _merges.mergeList.Count == 0 && _column.AtRest();

    private GameController Tuning => gameController ?? throw SceneWiring.Missing(this, nameof(gameController));

    private InGameUIController Hud => hud ?? throw SceneWiring.Missing(this, nameof(hud));

    private CameraController CameraMover => cameraController ?? throw SceneWiring.Missing(this, nameof(cameraController));

    private SoundController Sounds => sounds ?? throw SceneWiring.Missing(this, nameof(sounds));

    private ColumnStabilizer Stabilizer => stabilizer ?? throw SceneWiring.Missing(this, nameof(stabilizer));

    private EnvironmentController Environment => environment ?? throw SceneWiring.Missing(this, nameof(environment));

    private float GroundY => ground is null ? 0f : ground.Transform.Position.Y;

    /// <summary>Starts a level, counted from 1 within the level data.</summary>
    public void StartLevel(int levelIndex)
    {
        var levels = Tuning.levelInfos;
        _state = GameState.Play;
        if (levels is null || levelIndex < 1 || levelIndex > levels.Length)
        {
            throw new InvalidOperationException($"No level data for level {levelIndex}: the game has {levels?.Length ?? 0} levels.");
        }

        var levelData = levels[levelIndex - 1];
        _progress.currentLevelInfo = levelData;
        SetLevel(levelData);
        _hasFallen = false;
        Hud.SetLevel((int)Level.SelectedLevel);
        Hud.SetProgress(UserData.MatchCount / (float)levelData.matchCount);
        onStart?.Invoke();
    }

    /// <summary>Takes a level's quota and starter numbers; on the first set-up, places the saved column or builds a fresh one.</summary>
    public void SetLevel(LevelSO levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var column = _column;
        _progress.level = Level.SelectedLevel;
        _progress.currentLevelInfo = levelData;
        _progress.currentMatchCount = UserData.MatchCount;
        _progress.totalMatchCount = levelData.matchCount;
        column.shouldSpawnNewItems = false;

        var groundY = GroundY;
        var height = column.itemSize.Y;
        var loaded = column.loadedItems;
        if (loaded.Count > 0)
        {
            // Saved heights only give the order: the column is rebuilt at exact block heights.
            HeightOrder.Sort(loaded, HeightOrder.OfSaved);
            for (var k = 1; loaded.Count > 0; k++)
            {
                var saved = loaded[0];
                SpawnLoadedItem(saved.number, new Vector3(saved.position.X, groundY + (height * k) - (height * 0.5f), saved.position.Z));
                loaded.RemoveAt(0);
            }

            column.firstSpawn = false;
            StartRoutine(SpawnResumeRoutine());
        }
        else if (_progress.level == levelData.level)
        {
            // Once the level data repeat, the asset's number no longer matches and no starters are used.
            _spawn.starterItemNumbers.Clear();
            _spawn.starterItemNumbers.AddRange(levelData.starterItemNumbers);
        }

        if (column.firstSpawn)
        {
            for (var k = 1; column.items.Count < column.currentMaxStack; k++)
            {
                SpawnNewItemWithPosition(new Vector3(0f, groundY + (height * k) - (height * 0.5f), 0f));
            }

            column.firstSpawn = false;
        }

        column.Sort();
    }

    /// <summary>
    /// Whether what the board keeps running in play (oil, glue and its coat, an organize) goes on:
    /// in play, or held by a screen that froze the game world, which stops it where it is. A hold
    /// that leaves the world running ends it at once.
    /// </summary>
    internal bool PlayGoesOn => _state == GameState.Play || BoardPause.Current.IsWorldFrozen;

    /// <summary>Sets the board's state; only <see cref="GameState.Play"/> lets the frame step run.</summary>
    public void ChangeState(GameState newState)
    {
        if (_state != newState)
        {
            _state = newState;
        }
    }

    protected override void Start()
    {
        SceneWiring.Require(this, [
            (gameController, nameof(gameController)),
            (hud, nameof(hud)),
            (cameraController, nameof(cameraController)),
            (sounds, nameof(sounds)),
            (stabilizer, nameof(stabilizer)),
            (environment, nameof(environment)),
            (itemPrefab, nameof(itemPrefab)),
            (itemsParent, nameof(itemsParent)),
            (ground, nameof(ground)),
        ]);

        // The vibration plugin needs no set-up: there is no vibration on a desktop.
        var tuning = Tuning;
        var column = _column;
        column.itemSize = MeasureTemplate();
        column.currentMaxStack = UserData.MaxStack > tuning.startingStack ? UserData.MaxStack : tuning.startingStack;
        _progress.maxGlobalPow = (int)MathF.Pow(2f, tuning.maxTermIndex);

        var saved = LoadSavedColumn();
        if (saved is { Length: > 0 })
        {
            column.loadedItems.AddRange(saved);
        }

        _progress.highestNumberReached = _progress.currentHighestNumberReached = UserData.HighNumber;
        InitSpawnNumberList();
        column.firstSpawn = true;
        var levelCount = tuning.mainChapter?.LevelCount ?? tuning.levelInfos?.Length ?? 1;
        StartLevel((int)(Mod(Level.SelectedLevel - 1, levelCount) + 1));

        Hud.Show();
        CameraMover.SetPositionBystackCount(column.currentMaxStack);
        SubscribePowerUpButtons(subscribe: true);
        onMaxStackIncreased += _maxStackIncreased;
    }

    protected override void OnDestroy()
    {
        onMaxStackIncreased -= _maxStackIncreased;
        if (hud is not null)
        {
            SubscribePowerUpButtons(subscribe: false);
        }

        base.OnDestroy();
    }

    /// <summary>The frame step: merges, lose check, list order, pointer, save at rest, refill, physics tuning.</summary>
    protected override void Update()
    {
        if (_powerUps.disableSwipe || _state != GameState.Play || _hasFallen)
        {
            return;
        }

        CheckMerge();
        UpdateMerge();
        CheckLose();
        UpdateStack();

        if (!HandlePointer())
        {
            return;
        }

        var column = _column;
        if (column.tileMoving && !IsAnyTileMoving())
        {
            column.tileMoving = false;
            if (!_hasFallen)
            {
                column.TakeSortedCopy();
                UserData.SaveWorld(column.items);
            }
        }

        if (column.shouldSpawnNewItems && !column.tileMoving)
        {
            var missing = column.currentMaxStack - column.items.Count;
            for (var i = 0; i < missing; i++)
            {
                SpawnNewItem();
            }
        }

        TunePhysics();
    }

    /// <summary>A taller column gets a shorter physics step and more solver iterations.</summary>
    private void TunePhysics()
    {
        var startingStack = Tuning.startingStack;
        var s = _column.currentMaxStack - startingStack;
        var d = (float)(highestStack - startingStack);
        if (!(d > 0f))
        {
            // No range to spread over: every height gets the far end (a step of NaN would stop physics).
            s = 1;
            d = 1f;
        }

        var step = Clamp(minTimeStep + ((maxTimeStep - minTimeStep) * s / d), maxTimeStep, minTimeStep);
        var solver = Clamp(minSolver + ((maxSolver - minSolver) * s / d), minSolver, maxSolver);
        Runtime.Clock.FixedDeltaTime = step;
        Runtime.Physics.SolverIterations = (int)MathF.Round(solver, MidpointRounding.ToEven);
    }

    private Vector3 MeasureTemplate()
    {
        var renderer = Template.GetComponentInChildren<MeshRenderer>(includeInactive: true)
            ?? throw new InvalidOperationException("The board's block template has no mesh renderer to measure.");
        return renderer.Bounds.Size;
    }

    // A damaged saved column never reaches here: the store refuses it whole and the board starts fresh.
    private static ItemWorldInfo[]? LoadSavedColumn() => UserData.LoadWorld().itemsWorldInfo;

    private void SubscribePowerUpButtons(bool subscribe)
    {
        var buttons = Hud.PowerUpUIs;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (subscribe)
            {
                buttons[i].OnClicked += _powerUpClicked;
            }
            else
            {
                buttons[i].OnClicked -= _powerUpClicked;
            }
        }
    }

    /// <summary>Started by every spawn, swipe and merge: once things have had time to move, watch for rest.</summary>
    private IEnumerator<object?> MovementWatchRoutine()
    {
        var column = _column;
        column.TakeSortedCopy();
        column.watchesStarting++;
        yield return MovementWatchDelay;
        column.watchesStarting--;
        column.tileMoving = true;
    }

    private IEnumerator<object?> SpawnResumeRoutine()
    {
        yield return SpawnResumeDelay;
        if (!_progress.isExploding)
        {
            _column.shouldSpawnNewItems = true;
        }
    }

    /// <summary>Clamps without checking the bounds' order, so swapped designer values do not throw mid-frame.</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>x mod m with m of 0 giving x, as the level cycle counts it.</summary>
    private static long Mod(long x, long m) => m == 0 ? x : x % m;

    private static bool Exists(Item? item) => item is not null && !item.IsDestroyed;
}
