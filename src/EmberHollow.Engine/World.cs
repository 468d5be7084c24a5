using System.Reflection;

namespace EmberHollow.Engine;

/// <summary>
/// The running set of scene objects and components: creation order, pending starts, the per-frame pass,
/// focus calls, tasks and end-of-frame destruction. One world per process; tests run it serially.
/// </summary>
public static class World
{
    private static readonly List<Component> live = new();
    // The live components whose type has a per-frame step, in creation order: the only ones a frame visits.
    private static readonly List<Component> stepping = new();
    private static readonly Dictionary<Type, bool> stepsEveryFrame = new();
    private static readonly List<Component> pendingStart = new();
    private static readonly List<TaskRunner> tasks = new();
    private static readonly List<SceneObject> destroyQueue = new();
    private static readonly List<SceneObject> roots = new();
    private static readonly List<(SceneObject Kept, SceneObject FormerRoot)> pendingKept = new();
    private static int buildDepth;
    private static int creationCounter;
    private static int deadCount;

    /// <summary>Raised after each frame's destruction pass; the renderer uses it to drop cached state.</summary>
    public static event Action? FrameFinished;

    public static IReadOnlyList<SceneObject> Roots => roots;
    public static bool IsBuilding => buildDepth > 0;

    /// <summary>Runs <paramref name="build"/> with creation calls held back, then creates what it built.</summary>
    public static T Build<T>(Func<T> build) where T : class
    {
        buildDepth++;
        T result;
        try { result = build(); }
        finally { buildDepth--; }
        return result;
    }

    /// <summary>Makes a root object part of the running world and creates its active components.</summary>
    public static void AddRoot(SceneObject root)
    {
        if (root.Parent != null) throw new ArgumentException("Only a root object can be added.", nameof(root));
        if (roots.Contains(root)) return;
        // Objects kept while their scene was still being built go live with it, and are created first,
        // as they were built before the rest would reach them (a manager others look up at creation).
        for (int i = 0; i < pendingKept.Count; i++)
        {
            var (kept, former) = pendingKept[i];
            if (former != root) continue;
            pendingKept.RemoveAt(i--);
            if (kept.IsDestroyed || roots.Contains(kept)) continue;
            roots.Add(kept);
            kept.liveRoot = true;
            if (!IsBuilding && kept.ActiveInHierarchy) CreateAndEnable(kept);
        }
        roots.Add(root);
        root.liveRoot = true;
        if (!IsBuilding && root.ActiveInHierarchy) CreateAndEnable(root);
    }

    /// <summary>A child that was kept across loads has become a root; it joins the world when its former scene does.</summary>
    internal static void AdoptKeptRoot(SceneObject kept, SceneObject formerRoot)
    {
        if (formerRoot.liveRoot)
        {
            roots.Add(kept);
            kept.liveRoot = true; // already live: its components carry on without new calls
        }
        else pendingKept.Add((kept, formerRoot));
    }

    internal static void RemoveRoot(SceneObject root)
    {
        roots.Remove(root);
        root.liveRoot = false;
    }

    /// <summary>Creates (then enables) every component under <paramref name="obj"/> that is active in the hierarchy.</summary>
    internal static void CreateAndEnable(SceneObject obj)
    {
        if (IsBuilding || !obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!c.IsCreated)
            {
                c.IsCreated = true;
                c.CreationIndex = creationCounter++;
                live.Add(c);
                if (HasFrameStep(c.GetType())) stepping.Add(c);
                Call(c, static x => x.OnCreate());
                if (!obj.ActiveInHierarchy) return; // the creation step hid its own object
            }
            if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed) Enable(c);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf) CreateAndEnable(child);
            // A child kept across loads leaves this list while it is created; the next one moved into its place.
            if (i < children.Count && children[i] != child) i--;
        }
    }

    internal static void Enable(Component c)
    {
        if (c.EnabledCalled || c.IsDestroyed) return;
        c.EnabledCalled = true;
        if (c.StepsOnlyWhileShown) FindScrollRow(c);
        if (!c.IsStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            pendingStart.Add(c);
        }
        Call(c, static x => x.OnEnabled());
    }

    // The row is the ancestor that sits directly in a scroll view's content; looked up again on every enable.
    private static void FindScrollRow(Component c)
    {
        c.shownThrough = null;
        c.shownRow = null;
        for (var o = c.SceneObject; o.Parent is { } content; o = content)
        {
            if (content.Parent?.GetComponent<ScrollView>() is { } view && view.Content == content)
            {
                c.shownThrough = view;
                c.shownRow = o;
                return;
            }
        }
    }

    internal static void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.StopAllTasks();
        Call(c, static x => x.OnDisabled());
    }

    internal static void Deactivate(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c.IsCreated && !c.IsDestroyed) Disable(c);
        foreach (var ch in obj.Children)
            if (ch.ActiveSelf) Deactivate(ch);
    }

    internal static void AddTask(TaskRunner runner) => tasks.Add(runner);

    internal static void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyQueued || obj.IsDestroyed) return;
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds: starts, per-frame calls, tasks, destruction.</summary>
    public static void Frame(float deltaTime)
    {
        // A NaN or negative frame from a confused host would poison game time for the rest of the run.
        if (!(deltaTime >= 0f)) deltaTime = 0f;
        Time.DeltaTime = deltaTime;
        Time.GameTime += deltaTime;
        Time.FrameCount++;

        MainThread.Run(deltaTime);
        Scenes.Tick();
        RunPendingStarts();

        int count = stepping.Count; // components created during this pass run from the next frame
        for (int i = 0; i < count; i++)
        {
            var c = stepping[i];
            if (c.IsDestroyed || !c.IsStarted || !c.EnabledCalled) continue;
            if (c.shownThrough is { } view && !view.Shows(c.shownRow!)) continue;
            Call(c, static x => x.OnFrame());
        }

        int taskCount = tasks.Count;
        for (int i = 0; i < taskCount; i++) tasks[i].Tick(deltaTime);
        tasks.RemoveAll(static t => !t.IsRunning);

        FlushDestroyed();
        Prefs.SaveIfDue();
        FrameFinished?.Invoke();
    }

    /// <summary>Whether <paramref name="type"/> overrides the per-frame step; a type that does not is never called by a frame.</summary>
    internal static bool HasFrameStep(Type type)
    {
        if (stepsEveryFrame.TryGetValue(type, out bool steps)) return steps;
        var method = type.GetMethod(nameof(Component.OnFrame), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        steps = method != null && method.DeclaringType != typeof(Component);
        stepsEveryFrame[type] = steps;
        return steps;
    }

    private static void RunPendingStarts()
    {
        // Starting can create more components; they start in the same pass, before their first frame.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.IsStarted || !c.EnabledCalled) continue;
            c.IsStarted = true;
            Call(c, static x => x.OnStart());
        }
        // What is left was disabled before it could start; it starts on a later frame once enabled again.
        if (pendingStart.Count > 0) pendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    /// <summary>Tells every live, enabled component that the app lost or regained focus.</summary>
    public static void Focus(bool hasFocus)
    {
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            var c = live[i];
            // A component hears about focus only once it has started: a game closed before its first
            // frame must not save a state that was never loaded.
            if (c.IsDestroyed || !c.EnabledCalled || !c.IsStarted) continue;
            Call(c, x => x.OnFocus(hasFocus));
        }
        // Losing focus may be the last thing the process does (minimise, then killed; or the close path).
        if (!hasFocus) Prefs.Save();
    }

    /// <summary>Destroys queued objects now (normally at the end of each frame).</summary>
    public static void FlushDestroyed()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.IsDestroyed) continue;
            DestroyTree(obj);
            if (obj.Parent == null) RemoveRoot(obj);
            obj.FinishDestroy();
        }
        destroyQueue.Clear();
        if (deadCount > 64 && deadCount > live.Count / 4)
        {
            live.RemoveAll(static c => c.IsDestroyed);
            stepping.RemoveAll(static c => c.IsDestroyed);
            deadCount = 0;
        }
    }

    private static void DestroyTree(SceneObject obj)
    {
        foreach (var ch in obj.Children) DestroyTree(ch);
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed) continue;
            if (c.IsCreated)
            {
                Disable(c);
                Call(c, static x => x.OnDestroyed());
                deadCount++;
            }
            c.IsDestroyed = true;
            c.StopAllTasks();
        }
    }

    /// <summary>Destroys every root not kept across loads (a scene change).</summary>
    internal static void DestroyUnkeptRoots()
    {
        foreach (var r in roots.ToArray())
            if (!r.KeptAcrossLoads) QueueDestroy(r);
        FlushDestroyed();
    }

    /// <summary>Live components of a type, in creation order.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in live)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    public static T? Find<T>() where T : class
    {
        foreach (var c in live)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    /// <summary>Forgets everything: a new process, as far as the game can tell.</summary>
    public static void Reset()
    {
        foreach (var r in roots.ToArray()) { DestroyTree(r); r.FinishDestroy(); }
        roots.Clear();
        pendingKept.Clear();
        live.Clear();
        stepping.Clear();
        pendingStart.Clear();
        tasks.Clear();
        destroyQueue.Clear();
        buildDepth = 0;
        creationCounter = 0;
        deadCount = 0;
        FrameFinished = null;
        Time.Reset();
        Scenes.Reset();
        Input.Reset();
        Pointer.Reset();
        MainThread.Reset();
    }

    /// <summary>Tests set this so a failing component fails the test instead of only being logged.</summary>
    public static bool RethrowComponentErrors { get; set; }

    // A failing component is logged and the frame goes on, as a player would expect.
    internal static void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!RethrowComponentErrors)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject?.Name}': {e}");
        }
    }
}
