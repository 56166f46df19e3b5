using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qorv;

namespace Cairnix;

/// <summary>
/// Writes designer values from scene data onto a component's public fields (or settable
/// properties) of the same name, so a component's own constructor defaults stay the only defaults:
/// what the file leaves out keeps them. A name the component lacks, or a value of the wrong type,
/// is a scene-data error with a one-line message. Runs while a scene is built; not a hot path.
/// </summary>
public static class DesignerValues
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <exception cref="ConfigException">A value names no member of <paramref name="target"/>, or does not fit its type.</exception>
    public static void Apply<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] T>(
        JsonObject? values, T target, string section)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        if (values is null)
        {
            return;
        }

        // The members are looked up on the type the caller names, which the compiler keeps for this
        // look-up even in a build that drops what nothing names; callers hand in the exact class.
        var type = typeof(T);
        if (target.GetType() != type)
        {
            throw new ArgumentException($"Designer values are written onto a {type.Name}, but the target is a {target.GetType().Name}.", nameof(target));
        }

        foreach (var (name, node) in values)
        {
            var field = Named(type.GetFields(Public), name);
            var property = field is null ? Named(type.GetProperties(Public), name) : null;
            var memberType = field?.FieldType ?? (property is { CanWrite: true } ? property.PropertyType : null)
                ?? throw new ConfigException($"Scene data {section}.{name}: {type.Name} has no such value.");
            var reader = GameDataJson.Default.GetTypeInfo(memberType)
                ?? throw new ConfigException($"Scene data {section}.{name}: {type.Name}'s {memberType.Name} is not a type scene data can hold.");
            object? value;
            try
            {
                value = node.Deserialize(reader);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                throw new ConfigException($"Scene data {section}.{name}: not a {memberType.Name} ({e.Message.ReplaceLineEndings(" ")})", e);
            }

            if (field is not null)
            {
                field.SetValue(target, value);
            }
            else
            {
                property!.SetValue(target, value);
            }
        }
    }

    /// <summary>The member called <paramref name="name"/>, matched exactly or else regardless of case.</summary>
    private static TMember? Named<TMember>(TMember[] members, string name)
        where TMember : MemberInfo
    {
        TMember? other = null;
        foreach (var m in members)
        {
            if (m.Name == name)
            {
                return m;
            }

            if (other is null && string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                other = m;
            }
        }

        return other;
    }

    /// <summary>A value of the section as <typeparamref name="T"/>, or <paramref name="fallback"/> when the file leaves it out.</summary>
    public static T Read<T>(JsonObject? values, string name, T fallback) =>
        values?[name] is { } node ? node.GetValue<T>() : fallback;
}
