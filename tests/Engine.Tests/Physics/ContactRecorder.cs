/*
 * Stores the collision reports of one object as values a test can read once the run is over. Enter
 * and exit reports share one list in order of arrival, each stamped with the physics step count.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact report its object receives into a journal, as copies.</summary>
internal sealed class ContactRecorder : Component
{
    public List<Report> reports = [];
    public Action<Collision>? onEnter;

    /// <summary>
    /// Filtered anew on each enumeration, so it also shows reports added later; do not step the
    /// host while enumerating it.
    /// </summary>
    public IEnumerable<Report> Enters => reports.Where(r => r.Enter);

    public IEnumerable<Report> Exits => reports.Where(r => !r.Enter);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        reports.Add(new Report(true, collision.GameObject, collision.Tag, collision.Point, collision.Normal, Runtime.Physics.StepCount));
        // Runs after the report is stored, so a hook that inspects the list already finds this
        // contact.
        onEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) =>
        reports.Add(new Report(false, collision.GameObject, collision.Tag, collision.Point, collision.Normal, Runtime.Physics.StepCount));

    internal readonly record struct Report(bool Enter, GameObject Other, string Tag, Vector3 Point, Vector3 Normal, long Step);
}
