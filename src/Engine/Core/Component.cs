using System.Diagnostics.CodeAnalysis;
using Engine.Physics;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Callbacks, all on the main thread:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is added to an object that is active in the
/// hierarchy, or else when the object first becomes active. Other components of the same object
/// added in the same builder call may not exist yet.</item>
/// <item><see cref="OnEnable"/>: after Awake and each time the component becomes active and enabled.</item>
/// <item><see cref="Start"/>: once, at the start of the first frame in which the component is active
/// and enabled, before any fixed step or update of that frame; every Awake of the objects built
/// before that frame has run.</item>
/// <item><see cref="FixedUpdate"/>: before each physics world step (zero or more per frame).</item>
/// <item>Contact callbacks (<see cref="OnCollisionEnter"/>, <see cref="OnCollisionExit"/>): after each world step.</item>
/// <item><see cref="Update"/>: once per frame, in creation order; then routines, then tweens.</item>
/// <item><see cref="LateUpdate"/>: once per frame after all tweens.</item>
/// <item><see cref="OnDisable"/>: when the component stops being active and enabled, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which <see cref="GameObject.Destroy(Component)"/>
/// (or the object's destruction) was asked, after every update of that frame.</item>
/// </list>
/// App focus and quit notifications (<see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/>,
/// <see cref="OnApplicationQuit"/>) reach active components at the start of the frame that saw them.
/// Routines started with <see cref="StartRoutine"/> stop when the object is deactivated or destroyed.
/// </summary>
// Every component class keeps its fields, events and methods in any build, also one compiled ahead
// that drops what nothing names: copies are made field by field (ObjectCloner) and the frame loop
// asks which callbacks a class writes (ComponentRegistry).
[DynamicallyAccessedMembers(ClassMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes ClassMembers = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicEvents | DynamicallyAccessedMemberTypes.NonPublicEvents
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>True after the component's object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool MarkedForDestroy { get; set; }

    internal bool CallbacksEnabled { get; set; }

    internal int CreationOrder { get; set; }

    /// <summary>Whether the component takes part in updates while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !MarkedForDestroy && GameObject is { ActiveInHierarchy: true };

    public Runtime Runtime => GameObject.Runtime;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public Routine StartRoutine(IEnumerator<object?> routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Called on a copy made by <see cref="GameObject.Instantiate(GameObject, Transform?)"/> after its
    /// fields were copied; references into the original hierarchy are already remapped. Components
    /// holding collections of objects override this to remap or copy them with <paramref name="map"/>.
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
