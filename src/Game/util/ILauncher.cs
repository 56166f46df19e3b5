using Engine.Core;

namespace Tesk;

/// <summary>One start-up step run by <see cref="EzLauncher"/>.</summary>
public interface ILauncher
{
    /// <summary>The step's own progress, 0 to 1 (1 = done).</summary>
    float GetProgress();

    /// <summary>Starts the step; <paramref name="host"/> is the launcher's object, for routines or components the step needs.</summary>
    void Launch(GameObject host);
}
