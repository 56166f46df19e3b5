using Engine.Core;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// Keeps a one-line label of numbers inside its rectangle's width: whenever its text changes the
/// font shrinks from <see cref="maxFontSize"/> as far as the text needs, judged from the width of
/// the game's bold font (digits, separators, other characters in ems). A label of a few digits
/// keeps the full size; a twelve-digit score gets smaller instead of running into its neighbours.
/// Checks once a frame, after the frame's updates; main thread only.
/// </summary>
public sealed class LabelFit : Component
{
    public Label? label;
    public float maxFontSize = 100f;

    /// <summary>Advance of a digit, in ems, with a little room to spare.</summary>
    public float digitEm = 0.72f;

    /// <summary>Advance of a group separator or a space.</summary>
    public float separatorEm = 0.42f;

    /// <summary>Advance of any other character (signs, letters).</summary>
    public float otherEm = 0.8f;

    private string? _fitted;

    /// <summary>The font size for <paramref name="text"/> in a rectangle <paramref name="width"/> wide.</summary>
    public float SizeFor(string? text, float width)
    {
        var ems = 0f;
        foreach (var c in text ?? "")
        {
            ems += char.IsAsciiDigit(c) ? digitEm : c is ',' or '.' or ' ' or '\u00A0' or '\u202F' or '\'' ? separatorEm : otherEm;
        }

        return ems > 0f && width > 0f ? MathF.Min(maxFontSize, width / ems) : maxFontSize;
    }

    protected override void LateUpdate()
    {
        var target = label ?? throw new InvalidOperationException($"\"{Name}\" fits no label; the scene must give it one.");
        if (ReferenceEquals(target.text, _fitted))
        {
            return;
        }

        _fitted = target.text;
        target.fontSize = SizeFor(_fitted, target.RectTransform.Rect.Width);
    }
}
