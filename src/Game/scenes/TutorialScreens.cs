using Qorv;

namespace Cairnix;

/// <summary>
/// Builds the tutorials the scene data lists, hands each the parts it works with and binds its
/// Begin and End to the scene events it names. Runs while the scene is built, after the board and
/// the screens.
/// </summary>
internal static class TutorialScreens
{
    /// <exception cref="ConfigException">A tutorial names an unknown event or kind.</exception>
    public static IReadOnlyList<Tutorial> Build(ScreensData screens, ScreenCollaborators parts)
    {
        ArgumentNullException.ThrowIfNull(screens);
        var built = new List<Tutorial>(screens.tutorials.Length);
        for (var i = 0; i < screens.tutorials.Length; i++)
        {
            var data = screens.tutorials[i];
            var section = $"screens.tutorials[{i}]";
            Tutorial tutorial = data.kind switch
            {
                ScreensData.TutorialKind.Swipe => SwipeTutorialScreen.Build(data, i, parts.Board),
                ScreensData.TutorialKind.PowerUp when data.powerUp is PowerupType.Slick or PowerupType.SuperGlue or PowerupType.Organize => PowerUpTutorialScreen.Build(data, i, parts),
                _ => throw new ConfigException($"Scene data {section}.kind: {data.kind} is not a tutorial this game has."),
            };

            if (data.begin.Length == 0)
            {
                throw new ConfigException($"Scene data {section}.begin: a tutorial needs the event that begins it.");
            }

            SceneEvents.Bind(parts, data.begin, tutorial.Begin, section + ".begin");
            if (data.end.Length > 0)
            {
                SceneEvents.Bind(parts, data.end, tutorial.End, section + ".end");
            }

            built.Add(tutorial);
        }

        return built;
    }
}
