using Engine.Core;

namespace Qorv.UI;

/// <summary>
/// A stack of UI windows loaded by name from the resources under <see cref="TemplatePath"/>: template
/// objects (kept inactive, so they never run themselves) whose root carries a <see cref="Window"/>. Load and unload requests wait in a queue until <see cref="ProcessQueue"/>
/// (the hub runs it once a frame, after the frame's updates); each loaded window gets the sorting
/// orders directly above the window loaded before it. A missing template and a second load of a
/// single-instance window (one carrying <see cref="WindowSingletonMarker"/>) while it is open or
/// queued are ignored without a message. Ids grow by one per window and are never reused. The
/// stack belongs to the running game. Main thread only.
/// </summary>
public static class WindowManager
{
    public const string TemplatePath = "UI/Window/";
    public const int StackDefaultMinValue = 101;
    public const int ListCapacity = 16;

    /// <summary>Asks for the window template <paramref name="windowName"/> to be loaded at the next pass.</summary>
    public static void LoadWindow(string windowName, Action<Window>? callback)
    {
        ArgumentNullException.ThrowIfNull(windowName);
        var runtime = Runtime.Current;
        var path = TemplatePath + windowName;
        var template = runtime.Resources.Load<GameObject>(path);
        if (template is null)
        {
            return;
        }

        var stack = runtime.Service<Stack>();
        stack.windowsToBeProcessed ??= new List<ProcessWindowData>(ListCapacity);
        stack.singletonWindowHashset ??= new HashSet<string>(StringComparer.Ordinal);
        if (template.GetComponent<WindowSingletonMarker>() is not null && !stack.singletonWindowHashset.Add(template.Name))
        {
            return;
        }

        stack.windowsToBeProcessed.Add(new ProcessWindowData(ProcessType.Load, template, callback));
    }

    public static void UnloadWindow(Window window, Action<Window>? callback)
    {
        ArgumentNullException.ThrowIfNull(window);
        var stack = Runtime.Current.Service<Stack>();
        stack.windowsToBeProcessed ??= new List<ProcessWindowData>(ListCapacity);
        stack.windowsToBeProcessed.Add(new ProcessWindowData(ProcessType.Unload, window.GameObject, callback));
    }

    /// <summary>The largest first-order-above among the open windows; <see cref="StackDefaultMinValue"/> with none.</summary>
    public static int GetHighestSortOrder()
    {
        var list = Runtime.Current.Service<Stack>().listOfWindow;
        var highest = -1;
        if (list is not null)
        {
            foreach (var w in list)
            {
                if (!w.IsDestroyed)
                {
                    highest = Math.Max(highest, w.HighestSortOrder);
                }
            }
        }

        return highest < 0 ? StackDefaultMinValue : highest;
    }

    /// <summary>The open windows in load order.</summary>
    public static IReadOnlyList<Window> OpenWindows => (IReadOnlyList<Window>?)Runtime.Current.Service<Stack>().listOfWindow ?? [];

    /// <summary>Runs the waiting requests in order, including those added while it runs, then empties the queue.</summary>
    public static void ProcessQueue()
    {
        var stack = Runtime.Current.Service<Stack>();
        var queue = stack.windowsToBeProcessed;
        if (queue is null || queue.Count == 0)
        {
            return;
        }

        for (var i = 0; i < queue.Count; i++)
        {
            var request = queue[i];
            if (request.processType == ProcessType.Load)
            {
                Load(stack, request);
            }
            else
            {
                Unload(stack, request.window.GetComponent<Window>(), request.completeCallback);
            }
        }

        queue.Clear();
    }

    private static void Load(Stack stack, ProcessWindowData request)
    {
        var template = request.window;
        var copy = GameObject.Instantiate(template);
        copy.Name = template.Name;
        copy.SetActive(true);
        var window = copy.GetComponent<Window>();
        if (window is null)
        {
            GameObject.Destroy(copy);
            return;
        }

        window.Initialize(stack.counter);
        if (stack.stackDefault == 0)
        {
            stack.stackDefault = StackDefaultMinValue;
        }

        stack.stackDefault = window.SetSortingOrder(stack.stackDefault);
        request.completeCallback?.Invoke(window);
        stack.listOfWindow ??= new List<Window>(ListCapacity);
        stack.dictionaryOfWindow ??= new Dictionary<int, Window>(ListCapacity);
        stack.listOfWindow.Add(window);
        stack.dictionaryOfWindow[window.id] = window;
        stack.counter++;
    }

    private static void Unload(Stack stack, Window? window, Action<Window>? callback)
    {
        if (window is null || stack.dictionaryOfWindow is null || !stack.dictionaryOfWindow.TryGetValue(window.id, out var registered))
        {
            return;
        }

        stack.listOfWindow!.Remove(registered);
        stack.dictionaryOfWindow.Remove(window.id);
        callback?.Invoke(registered);
        stack.singletonWindowHashset?.Remove(registered.Name);
        GameObject.Destroy(registered.GameObject);
        if (stack.listOfWindow.Count == 0)
        {
            stack.stackDefault = StackDefaultMinValue;
            return;
        }

        var highest = -1;
        foreach (var w in stack.listOfWindow)
        {
            if (!w.IsDestroyed && !w.GameObject.MarkedForDestroy)
            {
                highest = Math.Max(highest, w.HighestSortOrder);
            }
        }

        if (highest >= 0)
        {
            stack.stackDefault = highest;
        }
    }

    private sealed class Stack
    {
        public int stackDefault;
        public int counter;
        public List<ProcessWindowData>? windowsToBeProcessed;
        public Dictionary<int, Window>? dictionaryOfWindow;
        public List<Window>? listOfWindow;
        public HashSet<string>? singletonWindowHashset;
    }
}
