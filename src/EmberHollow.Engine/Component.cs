using System.Collections;

namespace EmberHollow.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Its calls come in this order: created (the first time
/// its object is active in a loaded scene), enabled, started once before its first frame, every frame while
/// enabled and active, focus changes, disabled, destroyed at the end of the frame it was removed in.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal List<TaskRunner>? tasks;

    public SceneObject SceneObject { get; internal set; } = null!;
    public bool IsCreated { get; internal set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool EnabledCalled { get; set; }
    internal int CreationIndex { get; set; } = -1;
    internal bool StartQueued { get; set; }
    // For a step that runs only while shown: the scroll list and the row of it this component sits in.
    internal ScrollView? shownThrough;
    internal SceneObject? shownRow;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsCreated || IsDestroyed) return;
            if (value && SceneObject.ActiveInHierarchy) SceneObject.World.Enable(this);
            else if (!value) SceneObject.World.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// True for a per-frame step that only refreshes what its row of a scroll list shows: while the row is
    /// scrolled out of view the step is skipped, and it runs again in the frame the row comes back into view.
    /// </summary>
    protected internal virtual bool StepsOnlyWhileShown => false;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFocus(bool hasFocus) { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Runs <paramref name="routine"/> across frames on the main thread: yield null for the next frame,
    /// <see cref="WaitSeconds"/> for game time, <see cref="WaitTask"/> for a .NET task, or another routine.
    /// The task stops when this component is destroyed or its object is hidden.
    /// </summary>
    public TaskRunner StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runner = new TaskRunner(this, routine);
        tasks ??= new();
        // Finished runners are dropped here, or a component starting a task per click would keep them all.
        tasks.RemoveAll(static t => !t.IsRunning);
        tasks.Add(runner);
        SceneObject.World.AddTask(runner);
        runner.Step(); // runs synchronously up to its first wait, as a caller expects
        return runner;
    }

    public void StopTask(TaskRunner? runner) => runner?.Stop();

    public void StopAllTasks()
    {
        if (tasks == null) return;
        foreach (var t in tasks.ToArray()) t.Stop();
        tasks.Clear();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
}
