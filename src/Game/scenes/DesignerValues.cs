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
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <exception cref="ConfigException">A value names no member of <paramref name="target"/>, or does not fit its type.</exception>
    public static void Apply(JsonObject? values, object target, string section)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (values is null)
        {
            return;
        }

        var type = target.GetType();
        foreach (var (name, node) in values)
        {
            var field = type.GetField(name, Public);
            var property = field is null ? type.GetProperty(name, Public) : null;
            var memberType = field?.FieldType ?? (property is { CanWrite: true } ? property.PropertyType : null)
                ?? throw new ConfigException($"Scene data {section}.{name}: {type.Name} has no such value.");
            object? value;
            try
            {
                value = node.Deserialize(memberType, Options);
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

    /// <summary>A value of the section as <typeparamref name="T"/>, or <paramref name="fallback"/> when the file leaves it out.</summary>
    public static T Read<T>(JsonObject? values, string name, T fallback) =>
        values?[name] is { } node ? node.GetValue<T>() : fallback;
}
