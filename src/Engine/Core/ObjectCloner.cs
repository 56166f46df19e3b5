/*
 * Copies a hierarchy in passes, because a reference may point at an object that has not been
 * copied yet. CopyTree first walks the original depth first, building copies under an inactive
 * root and filling one map from originals to copies and one list of copied components. Clone then
 * goes over that list twice, to remap reference fields and then to clear event fields and call
 * OnCloned, and switches the root on last. The fields to touch are found by reflection and cached
 * per component type.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Deep copy of a hierarchy for <see cref="GameObject.Instantiate(GameObject, Transform?)"/>: objects,
/// transforms and components are copied field by field; fields holding an object, transform or
/// component of the original hierarchy are pointed at its copy; event listeners are not copied.
/// Copies are awoken only after the whole hierarchy exists, so Awake sees the finished copy.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Static and shared by runtimes on different threads, hence concurrent; the entries are type
    /// metadata only, no game state.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> EventFields = new();

    public static GameObject Clone(GameObject original, Transform? parent)
    {
        var map = new CloneMap();
        var copies = new List<(Component Original, Component Copy)>();
        var root = CopyTree(original, parent, map, copies, isRoot: true);

        // Remapping waits for the full map: a root component may refer to a child that CopyTree
        // reached only after copying that component.
        foreach (var (_, copy) in copies)
        {
            foreach (var field in ReferenceFieldsOf(copy.GetType()))
            {
                if (field.GetValue(copy) is { } value)
                {
                    field.SetValue(copy, map.Remap(value));
                }
            }
        }

        // Kept apart from the loop above so that, when any OnCloned runs, every copy's reference
        // fields are already remapped. The map lets OnCloned translate references the field scan
        // passes over, such as those inside a list.
        foreach (var (_, copy) in copies)
        {
            // Listeners were added at run time to the original; a copy starts without them.
            foreach (var field in EventFieldsOf(copy.GetType()))
            {
                field.SetValue(copy, null);
            }

            copy.OnCloned(map);
        }

        // SetActive returns early when the flag does not change, so it must start from false. For
        // an active original, false to true awakens and enables the copies; for an inactive one,
        // false to false does nothing and Awake waits for a later activation.
        root.SetActiveSilently(false);
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static GameObject CopyTree(GameObject original, Transform? parent, CloneMap map, List<(Component, Component)> copies, bool isRoot)
    {
        // Keeps the transform's exact type; a derived transform needs a public parameterless
        // constructor, or CreateInstance throws.
        var transform = original.Transform.GetType() == typeof(Transform)
            ? new Transform()
            : (Transform)Activator.CreateInstance(original.Transform.GetType())!;
        var copy = new GameObject(original.Runtime, original.Name, transform)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };

        // Kept inactive until the copy is complete; the root's own flag is restored by the caller.
        copy.SetActiveSilently(!isRoot && original.ActiveSelf);
        if (isRoot)
        {
            copy.SetActiveSilently(false);
        }

        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        // Local values are set before parenting, and worldPositionStays: false then keeps them as
        // they are relative to the new parent.
        CopyTransformState(original.Transform, copy.Transform);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }

        foreach (var c in original.Components)
        {
            if (c.MarkedForDestroy)
            {
                continue;
            }

            var cc = c.ShallowCopy();
            // Must come before attaching, which sets the new owner that this reset would otherwise
            // null.
            ResetRuntimeState(cc);
            copy.AttachClonedComponent(cc);
            map.Add(c, cc);
            copies.Add((c, cc));
        }

        for (var i = 0; i < original.Transform.ChildCount; i++)
        {
            var child = original.Transform.GetChild(i).GameObject;
            if (!child.MarkedForDestroy)
            {
                CopyTree(child, copy.Transform, map, copies, isRoot: false);
            }
        }

        return copy;
    }

    private static void CopyTransformState(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is ICloneableTransform cloneable)
        {
            cloneable.CopyTo(to);
        }
    }

    /// <summary>
    /// The shallow copy carries the original's progress. Were CallbacksEnabled left true,
    /// RefreshComponentState would see no change and skip OnEnable; were Awoken left true, Awake
    /// would be skipped. Enabled is kept, so a disabled component stays disabled.
    /// </summary>
    private static void ResetRuntimeState(Component c)
    {
        c.GameObject = null!;
        c.Awoken = false;
        c.Started = false;
        c.CallbacksEnabled = false;
        c.MarkedForDestroy = false;
        c.IsDestroyed = false;
    }

    /// <summary>
    /// The lookup comes first because GetOrAdd's argument is evaluated even on a hit, which would
    /// repeat the reflection each time.
    /// </summary>
    private static FieldInfo[] ReferenceFieldsOf([DynamicallyAccessedMembers(Component.ClassMembers)] Type type) =>
        ReferenceFields.TryGetValue(type, out var fields) ? fields : ReferenceFields.GetOrAdd(type, FindReferenceFields(type));

    private static FieldInfo[] EventFieldsOf([DynamicallyAccessedMembers(Component.ClassMembers)] Type type) =>
        EventFields.TryGetValue(type, out var fields) ? fields : EventFields.GetOrAdd(type, FindEventFields(type));

    /// <summary>
    /// Relies on a field-like event having a private backing field of the same name; events without
    /// one are passed over. Each class is searched separately because reflection does not return a
    /// base class's private fields from a derived type.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class from a component up to Component is a component class, and Component's annotation keeps these members on all of them.")]
    private static FieldInfo[] FindEventFields([DynamicallyAccessedMembers(Component.ClassMembers)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var e in t.GetEvents(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (t.GetField(e.Name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } backing)
                {
                    fields.Add(backing);
                }
            }
        }

        return [.. fields];
    }

    /// <summary>
    /// Selects by declared type, not by value, so a field typed as an interface, object or
    /// collection is not remapped here. Component's own fields are outside the walk.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class from a component up to Component is a component class, and Component's annotation keeps these members on all of them.")]
    private static FieldInfo[] FindReferenceFields([DynamicallyAccessedMembers(Component.ClassMembers)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)
                    || typeof(Transform).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }
}

/// <summary>A transform type with more state than position, rotation and scale (UI rectangles) copies it here.</summary>
public interface ICloneableTransform
{
    /// <summary>
    /// Called after position, rotation and scale are set and before the copy is parented; the
    /// target has the same runtime type as the source.
    /// </summary>
    void CopyTo(Transform target);
}
