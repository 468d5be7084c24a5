using System.Reflection;

namespace EmberHollow.Engine;

/// <summary>
/// One running game's engine: its scene objects and components (creation order, pending starts, the per-frame
/// pass, focus calls, tasks and end-of-frame destruction), its clock, input, pointer, main-thread queue, prefs,
/// settings, data directory and log. A host holds one per game, so two games run side by side in a process.
/// </summary>
/// <remarks>
/// The engine's static faces (<see cref="World"/>, <see cref="Time"/>, <see cref="Prefs"/>, ...) reach the
/// <see cref="Current"/> world: the one a host entered on this thread (for the length of a frame, a click, a
/// focus change), else the one made current in this flow of execution (it follows awaits and tasks started from
/// it), else a fresh one made for the flow on first use.
/// </remarks>
public sealed class EngineWorld
{
    [ThreadStatic] private static EngineWorld? entered;
    private static readonly AsyncLocal<EngineWorld?> ambient = new();

    private readonly List<Component> live = new();
    // The live components whose type has a per-frame step, in creation order: the only ones a frame visits.
    private readonly List<Component> stepping = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<TaskRunner> tasks = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneObject> roots = new();
    private readonly List<(SceneObject Kept, SceneObject FormerRoot)> pendingKept = new();
    private int buildDepth;
    private int creationCounter;
    private int deadCount;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> stepsEveryFrame = new();

    internal readonly FrameTime time = new();
    internal readonly InputState input = new();
    internal readonly PointerState pointer;
    internal readonly MainThreadQueue mainThread = new();
    internal readonly SceneRegistry scenes = new();
    internal readonly PrefsStore prefs;
    internal readonly SettingsStore settings;
    internal readonly DataDirectoryState dataDirectory = new();
    internal readonly LogSink log = new();
    internal float canvasWidth = RectTransform.ReferenceWidth;
    internal float textScale = 1f;
    internal ISoundOutput? soundOutput;
    internal IWindowControl? windowControl;
    internal RuntimePlatform platform = RuntimePlatform.Desktop;

    private object?[] locals = new object?[16];
    private readonly object localsGate = new();

    /// <summary>A fresh world, taking the error policy of <paramref name="like"/> (a test's world starting a game).</summary>
    public EngineWorld(EngineWorld? like = null)
    {
        pointer = new PointerState(this);
        prefs = new PrefsStore(this);
        settings = new SettingsStore(this);
        if (like != null) RethrowComponentErrors = like.RethrowComponentErrors;
    }

    /// <summary>The world the engine's static faces reach now (see the remarks on the class).</summary>
    public static EngineWorld Current
    {
        get
        {
            var w = entered;
            if (w != null) return w;
            return ambient.Value ?? MakeImplicit();
        }
    }

    /// <summary>The world of this thread or flow, or null when none was entered or made current yet.</summary>
    public static EngineWorld? CurrentOrNull => entered ?? ambient.Value;

    private static EngineWorld MakeImplicit()
    {
        var w = new EngineWorld();
        ambient.Value = w;
        return w;
    }

    /// <summary>Makes this world the current one for the rest of the caller's flow (and what it starts).</summary>
    public void MakeCurrent() => ambient.Value = this;

    /// <summary>Stops this world being the current one of the caller's flow; the next use finds a fresh world.</summary>
    public void Release()
    {
        if (ambient.Value == this) ambient.Value = null;
        if (entered == this) entered = null;
    }

    /// <summary>
    /// Enters this world on this thread until the scope is disposed: what runs meanwhile (a frame, a click, the
    /// tasks it starts) reaches this world, whatever another game in the process made current.
    /// </summary>
    public Scope Enter()
    {
        var previous = entered;
        // Entered already (the frame a game's host runs): the flow was made to reach this world on the way in.
        if (previous == this) return new Scope(this, null, false);
        entered = this;
        var previousAmbient = ambient.Value;
        bool swapped = previousAmbient != this;
        // Work started from here (a background clock reading, say) must land in this world too.
        if (swapped) ambient.Value = this;
        return new Scope(previous, previousAmbient, swapped);
    }

    /// <summary>Leaves the world entered by <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineWorld? previous;
        private readonly EngineWorld? previousAmbient;
        private readonly bool swapped;

        internal Scope(EngineWorld? previous, EngineWorld? previousAmbient, bool swapped)
        {
            this.previous = previous;
            this.previousAmbient = previousAmbient;
            this.swapped = swapped;
        }

        public void Dispose()
        {
            entered = previous;
            if (swapped) ambient.Value = previousAmbient;
        }
    }

    /// <summary>Tests set this so a failing component fails the test instead of only being logged.</summary>
    public bool RethrowComponentErrors { get; set; }

    /// <summary>Raised after each frame's destruction pass; the renderer uses it to drop cached state.</summary>
    public event Action? FrameFinished;

    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsBuilding => buildDepth > 0;

    /// <summary>
    /// This world's own instance of <typeparamref name="T"/>, made on first use: the per-game state of the
    /// layers above the engine (services, the clock's last reading, registries) lives in these.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        int i = LocalSlot<T>.Index;
        var slots = Volatile.Read(ref locals);
        if ((uint)i < (uint)slots.Length && slots[i] is T found) return found;
        return MakeLocal<T>(i);
    }

    private T MakeLocal<T>(int i) where T : class, new()
    {
        lock (localsGate)
        {
            var slots = locals;
            if ((uint)i < (uint)slots.Length && slots[i] is T found) return found;
            if (i >= slots.Length)
            {
                var grown = new object?[Math.Max(i + 1, slots.Length * 2)];
                Array.Copy(slots, grown, slots.Length);
                slots = grown;
            }
            var made = new T();
            slots[i] = made;
            Volatile.Write(ref locals, slots);
            return made;
        }
    }

    /// <summary>Forgets this world's instance of <typeparamref name="T"/>; the next use makes a fresh one.</summary>
    public void ResetLocal<T>() where T : class, new()
    {
        int i = LocalSlot<T>.Index;
        lock (localsGate)
            if (i < locals.Length) locals[i] = null;
    }

    private static int localCount;

    private static class LocalSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref localCount) - 1;
    }

    // ---- building and the object tree ----

    /// <summary>Runs <paramref name="build"/> with creation calls held back, then creates what it built.</summary>
    public T Build<T>(Func<T> build) where T : class
    {
        buildDepth++;
        T result;
        try { result = build(); }
        finally { buildDepth--; }
        return result;
    }

    /// <summary>Makes a root object part of the running world and creates its active components.</summary>
    public void AddRoot(SceneObject root)
    {
        if (root.Parent != null) throw new ArgumentException("Only a root object can be added.", nameof(root));
        if (root.World != this) throw new ArgumentException($"'{root.Name}' belongs to another world.", nameof(root));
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
    internal void AdoptKeptRoot(SceneObject kept, SceneObject formerRoot)
    {
        if (formerRoot.liveRoot)
        {
            roots.Add(kept);
            kept.liveRoot = true; // already live: its components carry on without new calls
        }
        else pendingKept.Add((kept, formerRoot));
    }

    internal void RemoveRoot(SceneObject root)
    {
        roots.Remove(root);
        root.liveRoot = false;
    }

    /// <summary>Creates (then enables) every component under <paramref name="obj"/> that is active in the hierarchy.</summary>
    internal void CreateAndEnable(SceneObject obj)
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
                // Removed while it was being created: nothing of it runs any more, only its destruction.
                if (obj.IsDestroyQueuedInHierarchy) return;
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

    internal void Enable(Component c)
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

    internal void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.StopAllTasks();
        Call(c, static x => x.OnDisabled());
    }

    internal void Deactivate(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c.IsCreated && !c.IsDestroyed) Disable(c);
        foreach (var ch in obj.Children)
            if (ch.ActiveSelf) Deactivate(ch);
    }

    internal void AddTask(TaskRunner runner) => tasks.Add(runner);

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyQueued || obj.IsDestroyed) return;
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds: starts, per-frame calls, tasks, destruction.</summary>
    public void Frame(float deltaTime)
    {
        using var scope = Enter();
        // A NaN or negative frame from a confused host would poison game time for the rest of the run.
        if (!(deltaTime >= 0f)) deltaTime = 0f;
        time.DeltaTime = deltaTime;
        time.GameTime += deltaTime;
        time.FrameCount++;

        mainThread.Run(this, deltaTime);
        scenes.Tick(this);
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
        prefs.SaveIfDue();
        FrameFinished?.Invoke();
    }

    /// <summary>Whether <paramref name="type"/> overrides the per-frame step; a type that does not is never called by a frame.</summary>
    internal static bool HasFrameStep(Type type) => stepsEveryFrame.GetOrAdd(type, static t =>
    {
        var method = t.GetMethod(nameof(Component.OnFrame), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Component);
    });

    private void RunPendingStarts()
    {
        // Starting can create more components; they start in the same pass, before their first frame.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.IsStarted || !c.EnabledCalled) continue;
            // Removed before its first frame: it never starts, so it never acts on a game it is leaving.
            if (c.SceneObject.IsDestroyQueuedInHierarchy) continue;
            c.IsStarted = true;
            Call(c, static x => x.OnStart());
        }
        // What is left was disabled before it could start; it starts on a later frame once enabled again.
        if (pendingStart.Count > 0) pendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    /// <summary>Tells every live, enabled component that the app lost or regained focus.</summary>
    public void Focus(bool hasFocus)
    {
        using var scope = Enter();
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
        if (!hasFocus) prefs.Save();
    }

    /// <summary>Destroys queued objects now (normally at the end of each frame).</summary>
    public void FlushDestroyed()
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

    private void DestroyTree(SceneObject obj)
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
    internal void DestroyUnkeptRoots()
    {
        foreach (var r in roots.ToArray())
            if (!r.KeptAcrossLoads) QueueDestroy(r);
        FlushDestroyed();
    }

    /// <summary>Live components of a type, in creation order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in live)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    public T? Find<T>() where T : class
    {
        foreach (var c in live)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    /// <summary>
    /// Forgets every object, component, task, scene and input of this world (its prefs, settings, data directory
    /// and log stay as they are): a new game, as far as the engine can tell.
    /// </summary>
    public void Reset()
    {
        using var scope = Enter();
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
        time.Reset();
        scenes.Reset();
        input.Reset();
        pointer.Reset();
        mainThread.Reset();
    }

    // A failing component is logged and the frame goes on, as a player would expect.
    internal void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!RethrowComponentErrors)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject?.Name}': {e}");
        }
    }
}
