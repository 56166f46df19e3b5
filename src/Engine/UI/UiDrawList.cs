using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// What the UI draws this frame, back to front: the last item is on top. Filled by
/// <see cref="UiSystem.Build"/> and reused from frame to frame, so its contents are valid until the
/// next build. Graphics add their items through <see cref="TryAdd"/> and <see cref="AddRuns"/>.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[64];
    private TextRun[] _runs = new TextRun[32];

    public int Count { get; private set; }

    public int RunCount { get; private set; }

    public ReadOnlySpan<UiDrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>Every text run of the frame; a text item names its slice.</summary>
    public ReadOnlySpan<TextRun> Runs => _runs.AsSpan(0, RunCount);

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return ref _items[index];
        }
    }

    internal int CurrentSortingOrder { get; set; }

    /// <summary>The runs of one text item.</summary>
    public ReadOnlySpan<TextRun> RunsOf(in UiDrawItem item) => _runs.AsSpan(item.RunStart, item.RunCount);

    /// <summary>
    /// Adds an item covering <paramref name="localRect"/> (in the source's local units, relative to
    /// its pivot) as the source's transform places it on the window. Nothing is added, and false
    /// returned, when the rectangle has no area on screen (scale 0, zero size).
    /// </summary>
    public bool TryAdd(Graphic source, UiDrawKind kind, UiRect localRect, Color color, out int index)
    {
        ArgumentNullException.ThrowIfNull(source);
        index = -1;
        var a = new UiAffine(source.Transform.LocalToWorld);
        var sx = a.ScaleX;
        var sy = a.ScaleY;
        var size = new Vector2(localRect.Width * sx, localRect.Height * sy);
        if (!(size.X > 1e-6f) || !(size.Y > 1e-6f))
        {
            return false;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        index = Count++;
        _items[index] = new UiDrawItem
        {
            Kind = kind,
            Source = source,
            SortingOrder = CurrentSortingOrder,
            Position = a.Origin,
            Size = size,
            Pivot = new Vector2(-localRect.X / localRect.Width, -localRect.Y / localRect.Height),
            Rotation = a.RotationDegrees,
            Color = color,
            Uv = new UiRect(0f, 0f, 1f, 1f),
            FillAmount = 1f,
            LineSpacing = 1f,
        };
        return true;
    }

    /// <summary>The item just added, to fill in its details.</summary>
    public ref UiDrawItem Edit(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
        return ref _items[index];
    }

    /// <summary>Appends runs with their sizes multiplied by <paramref name="scale"/>; returns the index of the first.</summary>
    public int AddRuns(IReadOnlyList<TextRun> runs, float scale)
    {
        ArgumentNullException.ThrowIfNull(runs);
        var start = RunCount;
        if (RunCount + runs.Count > _runs.Length)
        {
            Array.Resize(ref _runs, Math.Max(_runs.Length * 2, RunCount + runs.Count));
        }

        for (var i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            _runs[RunCount++] = new TextRun(r.Text, r.Size * scale);
        }

        return start;
    }

    internal void Clear()
    {
        // Drop references so destroyed graphics and old strings are not kept alive by the list.
        Array.Clear(_items, 0, Count);
        Array.Clear(_runs, 0, RunCount);
        Count = 0;
        RunCount = 0;
    }
}
