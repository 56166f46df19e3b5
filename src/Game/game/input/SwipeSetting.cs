using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Tesk;

namespace Cairnix;

/// <summary>
/// The player's choice of <see cref="SwipeMeasure"/>, kept in the player store under
/// <see cref="PrefsSwipeMeasure"/> ("classic" or "precise"; classic when nothing is stored), and
/// the pointer position as the board measures it. The stored choice is read once, when first
/// needed, and kept; a stored text that is neither falls back to classic with one log line. One
/// per game (a runtime service); main thread only.
/// </summary>
public sealed class SwipeSetting
{
    public const string PrefsSwipeMeasure = "swipe_measure";

    private SwipeMeasure? _measure;

    /// <summary>The current game's setting.</summary>
    public static SwipeSetting Current => Runtime.Current.Service<SwipeSetting>();

    public SwipeMeasure Measure => _measure ??= Read();

    /// <summary>The pointer's x under <paramref name="measure"/>, for a picture <paramref name="width"/> pixels wide (origin at the bottom-left).</summary>
    public static float PointerX(SwipeMeasure measure, Vector2 pointer, int width)
    {
        if (measure == SwipeMeasure.Precise)
        {
            return pointer.X / Math.Max(1, width);
        }

        var length = new Vector3(pointer.X, pointer.Y, 0f).Length();
        return length > 1e-5f ? pointer.X / length : 0f;
    }

    /// <summary>The pointer's x as the board measures swipes now.</summary>
    public float PointerX(Vector2 pointer, int width) => PointerX(Measure, pointer, width);

    /// <summary>The player chooses <paramref name="measure"/>: used from the next press on, and stored.</summary>
    public void Select(SwipeMeasure measure)
    {
        _measure = measure;
        if (SecurePrefs.IsInitialized)
        {
            SecurePrefs.SetString(PrefsSwipeMeasure, measure == SwipeMeasure.Precise ? "precise" : "classic");
        }
    }

    private static SwipeMeasure Read()
    {
        var text = SecurePrefs.IsInitialized ? SecurePrefs.GetString(PrefsSwipeMeasure) : string.Empty;
        switch (text)
        {
            case "" or "classic":
                return SwipeMeasure.Classic;
            case "precise":
                return SwipeMeasure.Precise;
            default:
                Log.Warning($"The stored \"{PrefsSwipeMeasure}\" is \"{text}\", neither classic nor precise; swipes are measured the classic way.");
                return SwipeMeasure.Classic;
        }
    }
}
