using Engine.Rendering;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Text in the element's rectangle. With <see cref="richText"/> the size tag is honoured
/// (<see cref="RichText"/>); the text is parsed again only when a different string is assigned,
/// so an unchanged label costs nothing per frame. Lines break at '\n' only; there is no wrapping
/// or best fit. Sizes are font units scaled with the element, so a label under a canvas at scale
/// 0.5 draws at half the pixels.
/// </summary>
public sealed class Label : Graphic
{
    public string? text;
    public float fontSize = 14f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;

    /// <summary>Font asset name; null for the default font.</summary>
    public string? font;

    public float lineSpacing = 1f;

    private List<TextRun> _runs = [];
    private string? _parsedText;
    private float _parsedSize = float.NaN;
    private bool _parsedRich;

    public Label() => color = Color.Black;

    /// <summary>The runs of the current text at the current font size.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(text, _parsedText) || !fontSize.Equals(_parsedSize) || richText != _parsedRich)
            {
                _parsedText = text;
                _parsedSize = fontSize;
                _parsedRich = richText;
                if (richText)
                {
                    RichText.Parse(text, fontSize, _runs);
                }
                else
                {
                    _runs.Clear();
                    if (!string.IsNullOrEmpty(text))
                    {
                        _runs.Add(new TextRun(text, fontSize));
                    }
                }
            }

            return _runs;
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // The copy must not share the original's run list.
        _runs = [];
        _parsedText = null;
    }

    protected internal override void Populate(UiDrawList list, float groupAlpha)
    {
        var runs = Runs;
        var c = DrawColor(groupAlpha);
        if (runs.Count == 0 || c.A <= 0f || !list.TryAdd(this, UiDrawKind.Text, RectTransform.Rect, c, out var index))
        {
            return;
        }

        var scale = new UiAffine(Transform.LocalToWorld).ScaleY;
        var start = list.AddRuns(runs, scale);
        ref var item = ref list.Edit(index);
        item.RunStart = start;
        item.RunCount = runs.Count;
        item.FontSize = fontSize * scale;
        item.Font = font;
        item.Alignment = alignment;
        item.LineSpacing = lineSpacing;
    }
}
