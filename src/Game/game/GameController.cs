using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// The game scene's controller. It holds the board's tuning values (designer-set fields with the
/// defaults below; the scene hands it to the board, the blocks, the camera, the stabiliser and the
/// HUD), and runs the play around the board (the other part of this class): attempts, level
/// starts, new records, won levels and lost runs, and the scene reload.
/// <para>
/// Lifecycle: one per game scene; a scene reload destroys it and builds a new one. When it wakes it
/// makes the scene's default <see cref="Tesk.Spawner"/> (before anything of the scene starts), and
/// disposes it when it is destroyed. Main thread only.
/// </para>
/// </summary>
public sealed partial class GameController : SceneSingleton<GameController>
{
    /// <summary>Gems paid for a new highest block (or this times the reward multiplier).</summary>
    public const int GemPrizeNewLevel = 30;

    /// <summary>Seconds within which a merge continues a combo.</summary>
    public const float MergeComboDuration = 2.0f;

    /// <summary>The first combo shown (x2), made by the second merge in a row.</summary>
    public const int MergeComboCount = 2;

    public bool showPopUpHighestBlock = true;
    public bool showPopUpGameOver = true;

    /// <summary>Whole seconds the glue power-up lasts.</summary>
    public int superGlueDuration = 5;

    /// <summary>Whole seconds the oil power-up lasts.</summary>
    public int slickDuration = 5;

    public float glueAnimationDuration = 0.5f;

    /// <summary>Share of a block's width by which an upper neighbour must be offset for glue to show.</summary>
    public float glueDistanceThreshold = 0.35f;

    /// <summary>Share of the swipe distance that drags a neighbour one level away.</summary>
    public float oneLevelFrictionMultiplier = 0.05f;

    /// <summary>Share of the swipe distance that drags a neighbour two levels away.</summary>
    public float twoLevelFrictionMultiplier = 0.025f;

    /// <summary>Seconds of a swipe slide and of a block's organize move.</summary>
    public float itemFrictionMoveSpeed = 0.3f;

    /// <summary>Pointer travel that starts a swipe, on the x of the pointer position scaled to unit length.</summary>
    public float swipeThreshold = 0.07f;

    /// <summary>Largest vertical distance between the centres of two blocks of a pending merge.</summary>
    public float mergeDistanceThreshold = 0.4f;

    /// <summary>Seconds per blink step of a pending merge.</summary>
    public float mergeInterval = 0.15f;

    /// <summary>Blink steps of a pending merge before its full glow.</summary>
    public float mergeBlinkCount = 3f;

    /// <summary>Exponent distance from the highest number down to the lowest spawn power.</summary>
    public int minSpawnStep = 10;

    /// <summary>Exponent distance from the highest number down to the highest spawn power.</summary>
    public int maxSpawnStep = 6;

    /// <summary>Highest number below which the fixed early spawn table is used.</summary>
    public int spawnNumberThreshold = 256;

    /// <summary>Smallest maximum stack height, and the height a lost run restores.</summary>
    public int startingStack = 7;

    /// <summary>Cap of the maximum stack height, and the exponent of the number that triggers a soft reset.</summary>
    public int maxTermIndex = 17;

    /// <summary>Sideways distance from the column centre beyond which a block counts as out of line.</summary>
    public float organizePopupXThreshsold = 0.2f;

    /// <summary>Weights of the spawn list: scene data (at least 5 entries; the board rewrites the first 5).</summary>
    public float[] randomWeight = [];

    /// <summary>Scene data: the chapter whose level count makes the level sequence repeat.</summary>
    public Chapter? mainChapter;

    /// <summary>Scene data: level data, entry k − 1 for level k of the cycle (at least the chapter's level count).</summary>
    public LevelSO[] levelInfos = [];

    /// <summary>The board the flow plays; found among the controller's children when the scene starts.</summary>
    public LevelController? levelInstance;

    private Spawner? _spawner;

    /// <summary>Smallest new highest number that is announced (reward popup) and grows the stack.</summary>
    public long MinimumNumberToGetGem { get; set; } = 256;

    public float[] RandomWeight => randomWeight;

    public int MaxTermIndex => maxTermIndex;

    public int StartingStack => startingStack;

    public int SpawnNumberThreshold => spawnNumberThreshold;

    public float OrganizeXThreshold => organizePopupXThreshsold;

    /// <summary>The scene's default spawner, made when the controller wakes (before anything of the scene starts).</summary>
    public Spawner Spawner => _spawner ?? throw new InvalidOperationException("The game controller has not woken yet.");

    protected override void Awake()
    {
        _spawner = new Spawner(Transform).SetAsDefault();
        base.Awake();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        _spawner?.Dispose();
        _spawner = null;
        base.OnDestroy();
    }
}
