using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Engine.Tweening;

namespace Cairnix;

/// <summary>
/// One numbered block of the column. It decides only local things: the material for its number,
/// whether it moves, which blocks touch it from above and below, whether it has touched the floor,
/// the damping and plane constraint of its own body, and the effects the board asks it to play.
/// Everything that involves several blocks belongs to <see cref="LevelController"/>.
/// <para>
/// Lifecycle: made from the block template, which carries the scene's board, tuning, sounds and
/// stabiliser for every copy (Awake finds its body, collider and renderer, records its friction and
/// checks that wiring), then <see cref="Initialize"/>; the board puts it into the column. Every fixed step
/// it damps and constrains its velocity; every frame it runs the movement and glue tests, or, once
/// swiped out, destroys itself when it is far enough out. Contacts fill <see cref="UpperItem"/> and
/// <see cref="LowerItem"/>. Its own material copy goes with it when it is destroyed.
/// </para>
/// A block without a body (the crown's display copy) only shows its number and needs no wiring.
/// Main thread only.
/// </summary>
public sealed partial class Item : Component, IWorldItem
{
    public const string TileTag = "Tile";
    public const string GroundTag = "Ground";

    /// <summary>Sideways distance from the column centre past which a swiped block is cleared.</summary>
    public const float ClearDistanceX = 2f;

    /// <summary>Longest time a swiped block stays in the world after its swipe, wherever it has come to a stop.</summary>
    public const float MaxFlightSeconds = 3f;

    /// <summary>Speed, in any direction, from which a block counts as moving.</summary>
    public const float MovingThreshold = 0.02f;

    /// <summary>Velocity loss per second of the block's own damping.</summary>
    public const float DampingRate = 0.8f;

    /// <summary>Every text mesh that shows the number (one per visible face).</summary>
    public TextMesh[] textsNumber = [];

    /// <summary>One material per number term, lowest first; terms past the end wear the last one.</summary>
    public Material[] materials = [];

    public ParticleSystem? particleSparkle;

    /// <summary>Root of the oil ring shown around the block.</summary>
    public Transform? slickEffect;

    /// <summary>Glue coat with two blend shapes, unfolded 0 then 1.</summary>
    public BlendShapeRenderer? glueMeshRenderer;

    /// <summary>Scene wiring, set on the template and copied with it: the board whose glue and state the block follows.</summary>
    public LevelController? board;

    /// <summary>Scene wiring: the holder of the tuning values.</summary>
    public GameController? gameController;

    /// <summary>Scene wiring: the contact and explosion sounds.</summary>
    public SoundController? sounds;

    /// <summary>Scene wiring: what keeps the column standing; the block registers with it while enabled.</summary>
    public ColumnStabilizer? stabilizer;

    private long _number;
    private bool _shouldRemove;
    private bool _shouldOrganize;
    private bool _isMoving;
    private bool _isTouchingGround;
    private bool _isNewSpawn;
    private bool _isShowingGlue;
    private float _initialDynamicFriction;
    private float _initialStaticFriction;
    private Sequence? _sequenceSlick;
    private MergeGroup? _mergeGroup;
    private Vector3 _itemSize;
    private Material? _materialUsed;
    private Item?[] _adjacent = new Item?[2];
    private Rigidbody? _rigidBody;
    private BoxCollider? _thisCollider;
    private MeshRenderer? _meshRenderer;
    private bool _interactable = true;
    private double _removedAt;

    public long Number => _number;

    public bool IsTouchingGround => _isTouchingGround;

    public MergeGroup? MergeGroup => _mergeGroup;

    public BoxCollider Collider => _thisCollider!;

    /// <summary>The block's body; null on a display copy.</summary>
    public Rigidbody? RigidBody => _rigidBody;

    /// <summary>Size of the renderer's world bounds now (unlike the size cached at creation).</summary>
    public Vector3 Size => _meshRenderer is { } r ? r.Bounds.Size : Vector3.Zero;

    /// <summary>The block touching from above, or null (also once that block is gone).</summary>
    public Item? UpperItem => Live(_adjacent[0]);

    /// <summary>The block touching from below, or null (also once that block is gone).</summary>
    public Item? LowerItem => Live(_adjacent[1]);

    public bool IsMoving => _isMoving;

    public bool IsShouldRemove => _shouldRemove;

    public bool IsNewSpawn => _isNewSpawn;

    public bool Interactable => _interactable;

    public float InitialDynamicFriction => _initialDynamicFriction;

    public float InitialStaticFriction => _initialStaticFriction;

    public Vector3 Position => Transform.Position;

    /// <summary>Whether an organize slide runs on this block.</summary>
    public bool IsOrganizing => _shouldOrganize;

    /// <summary>Whether the glue coat is shown or on its way in.</summary>
    public bool IsShowingGlue => _isShowingGlue;

    /// <summary>The material copy this block wears (emission changes go to it); null before <see cref="Initialize"/>.</summary>
    public Material? MaterialUsed => _materialUsed;

    /// <summary>Size of the renderer's world bounds measured at creation.</summary>
    public Vector3 ItemSize => _itemSize;

    private LevelController Board => board ?? throw SceneWiring.Missing(this, nameof(board));

    private GameController Tuning => gameController ?? throw SceneWiring.Missing(this, nameof(gameController));

    private SoundController Sounds => sounds ?? throw SceneWiring.Missing(this, nameof(sounds));

    private ColumnStabilizer Stabilizer => stabilizer ?? throw SceneWiring.Missing(this, nameof(stabilizer));

    public void Initialize(long number)
    {
        _number = number;
        SetText(Utils.FormatToItemString(number));
        if (_meshRenderer is null)
        {
            return;
        }

        if (materials.Length > 0)
        {
            var term = Utils.GetNumberTerm(this);
            _meshRenderer.SharedMaterial = materials[Math.Min(term, materials.Length - 1)];
        }

        // Reading the renderer's material gives this block a private copy for its emission.
        _materialUsed = _meshRenderer.Material;
    }

    public void SetText(string value)
    {
        for (var i = 0; i < textsNumber.Length; i++)
        {
            if (textsNumber[i] is { } text)
            {
                text.Text = value;
            }
        }
    }

    /// <summary>Destroys the block's object at the end of this frame.</summary>
    public void ClearItem() => GameObject.Destroy(GameObject);

    public void SetIsNewSpawn() => _isNewSpawn = true;

    public void SetShouldRemove()
    {
        _shouldRemove = true;
        _removedAt = Runtime.Clock.TimeAsDouble;
        StopOrganize();
    }

    public void SetMergeGroup(MergeGroup? mergeGroup) => _mergeGroup = mergeGroup;

    public void SetInteractable() => _interactable = true;

    public void SetUninteractable() => _interactable = false;

    /// <summary>The movement test: a block moving in any direction, falling or drifting left too, is moving.</summary>
    public void CheckIfMoving() =>
        _isMoving = _rigidBody is { } body && body.Velocity.LengthSquared() >= MovingThreshold * MovingThreshold;

    protected override void Awake()
    {
        _thisCollider = GetComponentInChildren<BoxCollider>(includeInactive: true);
        _rigidBody = GetComponent<Rigidbody>();
        if (_rigidBody is not null)
        {
            _rigidBody.CenterOfMass = Vector3.Zero;
        }

        if (_thisCollider is not null)
        {
            // The collider's own material: swipes and oil change this block's friction only.
            var material = _thisCollider.Material;
            _initialDynamicFriction = material.DynamicFriction;
            _initialStaticFriction = material.StaticFriction;
        }

        _meshRenderer = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        _itemSize = _meshRenderer is { } r ? r.Bounds.Size : Vector3.One;
        slickEffect?.GameObject.SetActive(false);
        if (_rigidBody is not null)
        {
            SceneWiring.Require(this, [(board, nameof(board)), (gameController, nameof(gameController)), (sounds, nameof(sounds)), (stabilizer, nameof(stabilizer))]);
        }
    }

    protected override void OnEnable()
    {
        if (_rigidBody is not null)
        {
            Stabilizer.Register(this);
        }
    }

    protected override void OnDisable()
    {
        if (_rigidBody is not null)
        {
            Stabilizer.Unregister(this);
        }
    }

    protected override void OnDestroy()
    {
        _sequenceSlick?.Kill();
        _sequenceSlick = null;
        _materialUsed = null;
    }

    protected override void Update()
    {
        if (_rigidBody is null)
        {
            // A display copy only shows its number.
            return;
        }

        if (_shouldRemove)
        {
            // Out far enough, or out long enough: a block that came to a stop short of the clear
            // distance (on the stage, on another thrown block) must not stay in the world.
            if (MathF.Abs(Transform.Position.X) > ClearDistanceX || Runtime.Clock.TimeAsDouble - _removedAt >= MaxFlightSeconds)
            {
                ClearItem();
            }

            return;
        }

        CheckIfMoving();
        UpdateGlue();
    }

    protected override void FixedUpdate()
    {
        if (_rigidBody is not { IsInWorld: true } body)
        {
            return;
        }

        var dt = Runtime.Clock.FixedDeltaTime;
        var a = Math.Clamp(1f - MathF.Exp(-DampingRate * dt), 0f, 1f);
        var v = body.Velocity;
        v += (Vector3.Zero - v) * a;
        v.Z = 0f;
        if (Board.SuperGlueDuration > 0f && !_shouldRemove)
        {
            // Glued: only straight up and down.
            v.X = 0f;
            body.AngularVelocity = Vector3.Zero;
        }

        body.Velocity = v;
    }

    protected override void OnCloned(CloneMap map)
    {
        // Arrays are not remapped by the copy: point the labels at the copy's own, start fresh.
        var texts = new TextMesh[textsNumber.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = map.Remap(textsNumber[i]);
        }

        textsNumber = texts;
        _adjacent = new Item?[2];
        _sequenceSlick = null;
        _mergeGroup = null;
        _materialUsed = null;
        _glueRoutine = null;
        _organizeRoutine = null;
    }

    private static Item? Live(Item? item) => item is { IsDestroyed: false } ? item : null;
}
