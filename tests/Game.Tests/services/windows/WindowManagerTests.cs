/*
 * Registers window templates by name, queues loads and unloads, and checks the stack after the
 * queue is processed. A request changes nothing until that pass, so the tests make their requests
 * first, call the pass, then read the open windows. Expected numbers follow from a first sorting
 * order of 101 and ids that count up from 0.
 */
using Engine.Core;
using Engine.UI;
using Qorv.UI;

namespace Game.Tests.Services.Windows;

/// <summary>The window stack: templates loaded by name, sorting blocks, single-instance windows, batches per pass.</summary>
public sealed class WindowManagerTests : TestStore
{
    [Fact]
    public void Each_window_sits_directly_above_the_one_before_and_nested_canvases_keep_their_offsets()
    {
        Template("Plain");
        Template("Nested", nestedOrder: 5);
        var loaded = new List<Window>();

        WindowManager.LoadWindow("Plain", loaded.Add);
        WindowManager.LoadWindow("Nested", loaded.Add);
        WindowManager.ProcessQueue();

        // The first window takes 101 and reports 102 as its highest order, one past its top
        // canvas; the second starts on that value.
        Assert.Equal([101, 102], loaded.Select(w => w.allCanvas[0].sortingOrder));
        // The nested canvas keeps its offset of 5 above its window: 102 + 5 = 107, which makes the
        // next free order 108.
        Assert.Equal(107, loaded[1].allCanvas[1].sortingOrder);
        Assert.Equal([102, 108], loaded.Select(w => w.HighestSortOrder));
        Assert.Equal([0, 1], loaded.Select(w => w.id));
        Assert.Equal(108, WindowManager.GetHighestSortOrder());
        // The registered template must still hold its own 5; had the load written 107 into it, the
        // next window from it would get a wrong offset.
        Assert.Equal(5, Host.Runtime.Resources.Load<GameObject>("UI/Window/Nested")!.GetComponent<Window>()!.allCanvas[1].sortingOrder);
    }

    [Fact]
    public void Unloading_the_last_window_returns_the_stack_to_101_and_ids_are_never_reused()
    {
        Template("Plain");
        Window? window = null;
        WindowManager.LoadWindow("Plain", w => window = w);
        WindowManager.ProcessQueue();
        var unloaded = new List<int>();

        WindowManager.UnloadWindow(window!, w => unloaded.Add(w.id));
        WindowManager.ProcessQueue();
        Host.Step();
        WindowManager.LoadWindow("Plain", w => window = w);
        WindowManager.ProcessQueue();

        Assert.Equal([0], unloaded);
        // The sorting order falls back to the start because the stack is empty, while the id moves
        // on to 1.
        Assert.Equal((101, 1), (window!.allCanvas[0].sortingOrder, window.id));
        Assert.Single(WindowManager.OpenWindows);
    }

    [Fact]
    public void A_single_instance_window_asked_twice_loads_once_and_a_missing_template_is_ignored()
    {
        Template("Settings", single: true);
        var callbacks = 0;

        WindowManager.LoadWindow("Settings", _ => callbacks++);
        // The second request is in the same batch, before any window is open, and its callback is
        // dropped along with it.
        WindowManager.LoadWindow("Settings", _ => callbacks++);
        WindowManager.LoadWindow("No Such Window", _ => callbacks++);
        WindowManager.ProcessQueue();

        Assert.Equal(1, callbacks);
        Assert.Single(WindowManager.OpenWindows);
        WindowManager.UnloadWindow(WindowManager.OpenWindows[0], null);
        WindowManager.ProcessQueue();
        // Once the first window is gone the name can be loaded again, so the limit is one at a
        // time and not one per run.
        WindowManager.LoadWindow("Settings", _ => callbacks++);
        WindowManager.ProcessQueue();
        Assert.Equal(2, callbacks);
    }

    [Fact]
    public void A_second_window_singleton_unloads_itself_in_the_same_pass()
    {
        Template("Shop", singleton: true);

        WindowManager.LoadWindow("Shop", null);
        WindowManager.LoadWindow("Shop", null);
        WindowManager.ProcessQueue();
        Host.Step();

        var open = Assert.Single(WindowManager.OpenWindows);
        Assert.Same(open, ShopWindow.Instance);
        // Id 0 shows that the earlier window is the one that stays.
        Assert.Equal(0, open.id);
    }

    private GameObject Template(string name, int? nestedOrder = null, bool single = false, bool singleton = false)
    {
        var canvas = UiFactory.CreateCanvas(name);
        var go = canvas.GameObject;
        go.SetActive(false);
        var window = singleton ? go.AddComponent<ShopWindow>() : go.AddComponent<Window>();
        var canvases = new List<Canvas> { canvas };
        // The pattern tests for a value, so an order of 0 would also add a nested canvas.
        if (nestedOrder is { } order)
        {
            var nested = UiFactory.Create<Canvas>("Nested", go.Transform);
            nested.sortingOrder = order;
            nested.overrideSorting = true;
            canvases.Add(nested);
        }

        // The root canvas comes first and the nested one second; the tests read them by these
        // indexes.
        window.allCanvas = [.. canvases];
        if (single)
        {
            go.AddComponent<WindowSingletonMarker>();
        }

        Host.Runtime.Resources.Register(WindowManager.TemplatePath + name, go);
        return go;
    }

    /// <summary>
    /// Needs no members: the generic base, closed over this type, supplies the instance that the
    /// test reads.
    /// </summary>
    private sealed class ShopWindow : WindowSingleton<ShopWindow>
    {
    }
}
