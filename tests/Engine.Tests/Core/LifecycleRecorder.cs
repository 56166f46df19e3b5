/*
 * Turns callbacks into journal lines of the form "label.Callback", so a test can check order
 * across components with one list comparison. Recorders share a journal only if the test hands
 * them the same list; otherwise each writes to its own.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A component that writes each callback it receives into a shared journal.</summary>
internal sealed class LifecycleRecorder : Component
{
    public List<string> journal = [];
    public string label = "c";
    public Action<LifecycleRecorder>? onUpdate;

    protected internal override void Awake() => journal.Add($"{label}.Awake");

    protected internal override void OnEnable() => journal.Add($"{label}.OnEnable");

    protected internal override void Start() => journal.Add($"{label}.Start");

    protected internal override void FixedUpdate() => journal.Add($"{label}.FixedUpdate");

    protected internal override void Update()
    {
        // Written before the hook runs, so anything the hook adds to the journal follows this
        // component's own Update line.
        journal.Add($"{label}.Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => journal.Add($"{label}.LateUpdate");

    protected internal override void OnDisable() => journal.Add($"{label}.OnDisable");

    protected internal override void OnDestroy() => journal.Add($"{label}.OnDestroy");
}
