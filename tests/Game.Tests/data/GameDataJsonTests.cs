/*
 * Tests how the GameDataJson context reads enums. Two theories feed it single JSON values through
 * ReaderOf, one for accepted forms and one for refused forms. The last test walks the type graph
 * from the data's root types and collects enums whose converter is not NamedEnumConverter, so a
 * new enum that lacks it fails by name.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cairnix;
using Engine.Physics;

namespace Game.Tests.Data;

/// <summary>The generated reader of the data files: enums by name, and every enum the data holds read that way.</summary>
public sealed class GameDataJsonTests
{
    [Theory]
    [InlineData("\"Maximum\"", PhysicMaterialCombine.Maximum)]
    [InlineData("\"multiply\"", PhysicMaterialCombine.Multiply)]
    [InlineData("3", PhysicMaterialCombine.Maximum)]
    public void An_enum_is_read_by_its_name_in_any_case_or_by_a_number_it_defines(string json, PhysicMaterialCombine expected) =>
        Assert.Equal(expected, JsonSerializer.Deserialize(json, ReaderOf<PhysicMaterialCombine>()));

    /// <summary>
    /// The quoted "3" and the comma list are forms that Enum.Parse would accept, so they show that
    /// strings must match one whole name. The bare 7 is a number without a member.
    /// </summary>
    [Theory]
    [InlineData("\"Largest\"")]
    [InlineData("\"3\"")]
    [InlineData("\"Minimum, Maximum\"")]
    [InlineData("\"\"")]
    [InlineData("7")]
    [InlineData("true")]
    public void A_value_the_enum_does_not_define_is_an_error_naming_the_choices(string json)
    {
        var e = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize(json, ReaderOf<PhysicMaterialCombine>()));

        Assert.Contains("Average, Minimum, Multiply, Maximum", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_enum_in_the_data_files_is_read_by_name()
    {
        var unnamed = new List<string>();
        var seen = new HashSet<Type>();
        foreach (var root in new[] { typeof(GameSceneData), typeof(LevelSO), typeof(Tesk.Settings), typeof(Qorv.Chapter) })
        {
            Walk(root);
        }

        Assert.Empty(unnamed);

        void Walk(Type type)
        {
            // Nullable and array types are unwrapped first, so an enum held as either is checked
            // itself.
            type = Nullable.GetUnderlyingType(type) ?? type.GetElementType() ?? type;
            // Remembering visited types ends the recursion on types that refer to themselves, as
            // Chapter does through next. Types unknown to the context are passed over.
            if (!seen.Add(type) || GameDataJson.Default.GetTypeInfo(type) is not { } info)
            {
                return;
            }

            if (type.IsEnum && info.Converter.GetType().GetGenericTypeDefinition() != typeof(NamedEnumConverter<>))
            {
                unnamed.Add(type.FullName!);
            }

            if (info.Kind == JsonTypeInfoKind.Object)
            {
                foreach (var p in info.Properties)
                {
                    Walk(p.PropertyType);
                }
            }
        }
    }

    /// <summary>
    /// Taking the type info from the context's own options makes the test use the converters that
    /// the context sets up.
    /// </summary>
    private static JsonTypeInfo<T> ReaderOf<T>() => (JsonTypeInfo<T>)GameDataJson.Default.Options.GetTypeInfo(typeof(T));
}
