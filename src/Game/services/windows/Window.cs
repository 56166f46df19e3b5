using Engine.Core;
using Engine.UI;

namespace Qorv.UI;

/// <summary>
/// Base of a window loaded through <see cref="WindowManager"/>. The manager gives it its
/// <see cref="id"/> and a block of canvas sorting orders above the window loaded before it
/// (<see cref="SetSortingOrder"/>). <see cref="Show"/> runs, with no callback, each time the window
/// becomes active; <see cref="Show"/> and <see cref="Hide"/> do nothing here and are what windows
/// override. Main thread only.
/// </summary>
public class Window : Component
{
    public int id;

    /// <summary>The window's canvases in order: its root canvas first, then nested ones.</summary>
    public Canvas[] allCanvas = [];

    // The nested canvases' own orders as configured, before the first sorting offset them.
    private int[]? _configuredOrders;

    /// <summary>The first sorting order above this window.</summary>
    public int HighestSortOrder { get; private set; }

    public void Initialize(int windowId) => id = windowId;

    public virtual void Show(Action? callback)
    {
    }

    public virtual void Hide(Action? callback)
    {
    }

    /// <summary>
    /// Sorts the window's canvases from <paramref name="sortOrder"/> up: a root canvas gets the base,
    /// a nested canvas that overrides sorting the base plus its own configured order, other nested
    /// canvases are left alone. Returns the first order above the window.
    /// </summary>
    public int SetSortingOrder(int sortOrder)
    {
        if (_configuredOrders is null)
        {
            _configuredOrders = new int[allCanvas.Length];
            for (var i = 0; i < allCanvas.Length; i++)
            {
                _configuredOrders[i] = allCanvas[i].sortingOrder;
            }
        }

        var result = sortOrder;
        for (var i = 0; i < allCanvas.Length; i++)
        {
            var canvas = allCanvas[i];
            if (canvas.IsRootCanvas)
            {
                canvas.sortingOrder = sortOrder;
                result = sortOrder + 1;
            }
            else if (canvas.overrideSorting)
            {
                canvas.sortingOrder = sortOrder + _configuredOrders[i];
                result = Math.Max(result, canvas.sortingOrder + 1);
            }
        }

        HighestSortOrder = result;
        return result;
    }

    protected override void OnEnable() => Show(null);

    // A copy of a template sorts its own canvases, not the template's.
    protected override void OnCloned(CloneMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var copies = new Canvas[allCanvas.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i] = map.Remap(allCanvas[i]);
        }

        allCanvas = copies;
        _configuredOrders = null;
    }
}
