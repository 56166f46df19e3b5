using Engine.Core;
using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// A guided moment shown once, at a chosen level. <see cref="Begin"/> and <see cref="End"/> are
/// bound to scene events (a level starts, a block is swiped, the column goes out of line); a
/// tutorial runs when it is switched on, repeatable or not yet done, and the selected level is
/// <see cref="runAtLevel"/> (or above it, with <see cref="runOnAboveLevel"/>). <see cref="End"/>
/// stores the tutorial as done under <see cref="id"/> in the player store, so it does not run again,
/// across restarts too; late or repeated end events of a tutorial that does not run change nothing.
/// Lifecycle: lives with the game scene; an empty <see cref="id"/> takes the object's name when the
/// tutorial is created, so no two tutorials share a flag by accident. Main thread only.
/// </summary>
public abstract class Tutorial : Component
{
    /// <summary>Key of the completion flag in the player store.</summary>
    public string id = string.Empty;

    /// <summary>Master switch: false never runs it.</summary>
    public bool showTutorial = true;

    /// <summary>Runs on every <see cref="Begin"/>, whatever the level and earlier runs.</summary>
    public bool isRepeatable;

    public int runAtLevel = 1;

    /// <summary>Also runs at every level above <see cref="runAtLevel"/>, until done.</summary>
    public bool runOnAboveLevel;

    /// <summary>Whether the tutorial stays away now (switched off, done, or not its level).</summary>
    public bool IsSkipTutorial()
    {
        if (!showTutorial)
        {
            return true;
        }

        if (isRepeatable)
        {
            return false;
        }

        if (SecurePrefs.GetBool(id))
        {
            return true;
        }

        var level = Level.SelectedLevel;
        if (runOnAboveLevel && runAtLevel < level)
        {
            return false;
        }

        return level != runAtLevel;
    }

    public void Begin()
    {
        if (!IsSkipTutorial())
        {
            OnBegin();
        }
    }

    /// <summary>Marks the tutorial done and ends it; nothing for a tutorial that does not run now.</summary>
    public void End()
    {
        if (IsSkipTutorial())
        {
            return;
        }

        SecurePrefs.SetBool(id, true);
        OnEnd();
    }

    protected abstract void OnBegin();

    protected abstract void OnEnd();

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(id))
        {
            id = Name;
        }
    }
}
