using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.Platform;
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
/// Lifecycle: one per game scene (a scene singleton); it starts itself in the scene's first frame and
/// lives until the scene is unloaded, which also stops its routines. Its frame step runs once per
/// rendered frame in <see cref="Update"/> while the state is <see cref="GameState.Play"/>.
/// Everything runs on the main thread: the frame step, its routines, the tween callbacks of swipes
/// and the block contacts it reads.
/// </para>
/// The list <see cref="items"/> is the column, kept sorted bottom to top; a swiped block leaves it at
/// once, so merges, the lose check and refilling no longer see it.
/// </summary>
public sealed partial class LevelController : SceneSingleton<LevelController>
{
    private static readonly WaitForSeconds MovementWatchDelay = new(0.2f);
    private static readonly WaitForSeconds SpawnResumeDelay = new(0.22f);

    internal int lowestSpawnPow;
    internal int highestSpawnPow;
    internal int currentMaxStack;
    internal int maxGlobalPow;
    internal int totalMatchCount;
    internal int currentMatchCount;
    internal long level;
    internal long highestNumberReached;
    internal long currentHighestNumberReached;
    internal long lastSpawnedNumber;
    internal bool shouldSpawnNewItems;
    internal bool tileMoving;
    internal bool hasFallen;

    /// <summary>Whether a block of the column touching the ground loses the run; off during a soft reset's explosion.</summary>
    public bool enableLoseCheck = true;

    internal bool disableSwipe;
    internal bool firstSpawn;
    internal bool isTimeToSoftReset;
    internal float superGlueDuration;
    internal float slickDuration;
    internal float organizeDuration;
    internal float startTouchPositionX;
    internal float elapsedTimeMerge;
    internal int mergeMultiplier;
    internal Vector3 itemSize;
    internal Item? selectedItem;
    internal Item? topItem;
    internal Item? topItemOnStack;
    internal Item? bottomItem;
    internal Item? itemToSoftReset;
    internal readonly List<Item> items = [];
    internal readonly List<Item> itemsHelper = [];
    internal readonly List<MergeGroup> mergeList = [];
    internal readonly List<long> starterItemNumbers = [];
    internal readonly List<ItemWorldInfo> loadedItems = [];
    internal readonly List<WeightedNumber> weightedNumbersToSpawn = [];
    internal Powerup? currentPowerup;
    internal LevelSO? currentLevelInfo;
    internal GameState state = GameState.Idle;

    /// <summary>The block every new block is copied from; an inactive object in the scene.</summary>
    public Item? itemPrefab;

    /// <summary>Parent of every block.</summary>
    public Transform? itemsParent;

    /// <summary>The floor the column stands on; its y is the floor height.</summary>
    public GameObject? ground;

    public ParticleSystem? particleOrganizeGroundBeam;
    public ParticleSystem? particleOrganizeSpiralTrail;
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

    private readonly Action _maxStackIncreased;
    private readonly Action<PowerUpData> _powerUpClicked;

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

    public Item? TopItemOnStack => topItemOnStack;

    public Item? TopItem => topItem;

    public Item? BottomItem => bottomItem;

    /// <summary>Seconds of glue left; above 0 while the glue power-up works.</summary>
    public float SuperGlueDuration => superGlueDuration;

    /// <summary>Seconds of oil left; above 0 while the oil power-up works.</summary>
    public float SlickDuration => slickDuration;

    public GameState CurrentState => state;

    /// <summary>The combo count: 0 for a merge after a pause, +1 for each merge within 2 s of the one before.</summary>
    public int Combo => mergeMultiplier;

    /// <summary>The blocks of the column, bottom to top.</summary>
    public IReadOnlyList<Item> Items => items;

    /// <summary>The current spawn list.</summary>
    public IReadOnlyList<WeightedNumber> WeightedNumbersToSpawn => weightedNumbersToSpawn;

    /// <summary>Number of blocks the column is refilled to.</summary>
    public int CurrentMaxStack => currentMaxStack;

    private static GameController Tuning =>
        GameController.Instance ?? throw new InvalidOperationException("The board needs the game scene's GameController.");

    private float GroundY => ground is null ? 0f : ground.Transform.Position.Y;

    /// <summary>Starts a level, counted from 1 within the level data.</summary>
    public void StartLevel(int levelIndex)
    {
        var tuning = Tuning;
        state = GameState.Play;
        var levels = tuning.levelInfos;
        if (levels is null || levelIndex < 1 || levelIndex > levels.Length)
        {
            throw new InvalidOperationException($"No level data for level {levelIndex}: the game has {levels?.Length ?? 0} levels.");
        }

        currentLevelInfo = levels[levelIndex - 1];
        SetLevel(currentLevelInfo);
        hasFallen = false;
        var hud = InGameUIController.Instance;
        if (hud is not null)
        {
            hud.SetLevel((int)Level.SelectedLevel);
            hud.SetProgress(UserData.MatchCount / (float)currentLevelInfo.matchCount);
        }

        onStart?.Invoke();
    }

    /// <summary>Takes a level's quota and starter numbers; on the first set-up, places the saved column or builds a fresh one.</summary>
    public void SetLevel(LevelSO levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        level = Level.SelectedLevel;
        currentLevelInfo = levelData;
        currentMatchCount = UserData.MatchCount;
        totalMatchCount = levelData.matchCount;
        shouldSpawnNewItems = false;

        var groundY = GroundY;
        var height = itemSize.Y;
        if (loadedItems.Count > 0)
        {
            // Saved heights only give the order: the column is rebuilt at exact block heights.
            SortByHeight(loadedItems);
            for (var k = 1; loadedItems.Count > 0; k++)
            {
                var saved = loadedItems[0];
                SpawnLoadedItem(saved.number, new Vector3(saved.position.X, groundY + (height * k) - (height * 0.5f), saved.position.Z));
                loadedItems.RemoveAt(0);
            }

            firstSpawn = false;
            StartRoutine(SpawnResumeRoutine());
        }
        else if (level == levelData.level)
        {
            // Once the level data repeat, the asset's number no longer matches and no starters are used.
            starterItemNumbers.Clear();
            starterItemNumbers.AddRange(levelData.starterItemNumbers);
        }

        if (firstSpawn)
        {
            for (var k = 1; items.Count < currentMaxStack; k++)
            {
                SpawnNewItemWithPosition(new Vector3(0f, groundY + (height * k) - (height * 0.5f), 0f));
            }

            firstSpawn = false;
        }

        SortByHeight(items);
    }

    /// <summary>Sets the board's state; only <see cref="GameState.Play"/> lets the frame step run.</summary>
    public void ChangeState(GameState newState)
    {
        if (state != newState)
        {
            state = newState;
        }
    }

    protected override void Start()
    {
        // The vibration plugin needs no set-up: there is no vibration on a desktop.
        var tuning = Tuning;
        itemSize = MeasureTemplate();
        currentMaxStack = UserData.MaxStack > tuning.startingStack ? UserData.MaxStack : tuning.startingStack;
        maxGlobalPow = (int)MathF.Pow(2f, tuning.maxTermIndex);

        var saved = LoadSavedColumn();
        if (saved is { Length: > 0 })
        {
            loadedItems.AddRange(saved);
        }

        highestNumberReached = currentHighestNumberReached = UserData.HighNumber;
        InitSpawnNumberList();
        firstSpawn = true;
        var levelCount = tuning.mainChapter?.LevelCount ?? tuning.levelInfos?.Length ?? 1;
        StartLevel((int)(Mod(Level.SelectedLevel - 1, levelCount) + 1));

        InGameUIController.Instance?.Show();
        CameraController.Instance?.SetPositionBystackCount(currentMaxStack);
        SubscribePowerUpButtons();
        onMaxStackIncreased += _maxStackIncreased;
    }

    protected override void OnDestroy()
    {
        onMaxStackIncreased -= _maxStackIncreased;
        UnsubscribePowerUpButtons();
        base.OnDestroy();
    }

    /// <summary>The frame step: merges, lose check, list order, pointer, save at rest, refill, physics tuning.</summary>
    protected override void Update()
    {
        if (disableSwipe || state != GameState.Play || hasFallen)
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

        if (tileMoving && !IsAnyTileMoving())
        {
            tileMoving = false;
            if (!hasFallen)
            {
                CopySortedInto(itemsHelper);
                UserData.SaveWorld(items);
            }
        }

        if (shouldSpawnNewItems && !tileMoving)
        {
            var missing = currentMaxStack - items.Count;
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
        var tuning = Tuning;
        var s = currentMaxStack - tuning.startingStack;
        var d = (float)(highestStack - tuning.startingStack);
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
        var renderer = itemPrefab?.GetComponentInChildren<MeshRenderer>(includeInactive: true)
            ?? throw new InvalidOperationException("The board's block template has no mesh renderer to measure.");
        return renderer.Bounds.Size;
    }

    private static ItemWorldInfo[]? LoadSavedColumn()
    {
        try
        {
            return UserData.LoadWorld().itemsWorldInfo;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException)
        {
            // A damaged saved column is left in the store as it is; the board starts a fresh one.
            Log.Error($"The saved stack could not be read, a fresh one is built: {e.Message}");
            return null;
        }
    }

    private void SubscribePowerUpButtons()
    {
        if (InGameUIController.Instance?.PowerUpUIs is not { } buttons)
        {
            return;
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].OnClicked += _powerUpClicked;
        }
    }

    private void UnsubscribePowerUpButtons()
    {
        if (InGameUIController.Instance?.PowerUpUIs is not { } buttons)
        {
            return;
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].OnClicked -= _powerUpClicked;
        }
    }

    /// <summary>Started by every spawn, swipe and merge: once things have had time to move, watch for rest.</summary>
    private IEnumerator<object?> MovementWatchRoutine()
    {
        CopySortedInto(itemsHelper);
        yield return MovementWatchDelay;
        tileMoving = true;
    }

    private IEnumerator<object?> SpawnResumeRoutine()
    {
        yield return SpawnResumeDelay;
        shouldSpawnNewItems = true;
    }

    /// <summary>Clamps without checking the bounds' order, so swapped designer values do not throw mid-frame.</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>x mod m with m of 0 giving x, as the level cycle counts it.</summary>
    private static long Mod(long x, long m) => m == 0 ? x : x % m;

    private static bool Exists(Item? item) => item is not null && !item.IsDestroyed;

    private void CopySortedInto(List<Item> target)
    {
        target.Clear();
        target.AddRange(items);
        SortByHeight(target);
    }

    /// <summary>Stable sort by height, lowest first; insertion sort, since columns are short and it allocates nothing.</summary>
    internal static void SortByHeight(List<Item> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var y = item.Transform.Position.Y;
            var j = i - 1;
            while (j >= 0 && list[j].Transform.Position.Y > y)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static void SortByHeight(List<ItemWorldInfo> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var entry = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].position.Y > entry.position.Y)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = entry;
        }
    }
}
