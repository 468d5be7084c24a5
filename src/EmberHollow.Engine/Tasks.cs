using System.Collections;

namespace EmberHollow.Engine;

/// <summary>Something a task can yield to wait on; asked once per frame until it is done.</summary>
public interface IWait
{
    /// <summary>Called once per frame after the frame that started the wait; true keeps waiting.</summary>
    bool KeepWaiting(float deltaTime);
}

/// <summary>Waits the given seconds of game time (the sum of later frames' durations).</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private float remaining = seconds;
    public bool KeepWaiting(float deltaTime)
    {
        remaining -= deltaTime;
        return remaining > 0f;
    }
}

/// <summary>Waits until a .NET task completes, then resumes on the frame loop.</summary>
public sealed class WaitTask(Task task) : IWait
{
    public Task Task { get; } = task;
    public bool KeepWaiting(float deltaTime) => !Task.IsCompleted;
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting(float deltaTime) => !condition();
}

/// <summary>One running task of a component: a stack of routines and the wait it is blocked on.</summary>
public sealed class TaskRunner
{
    private readonly Stack<IEnumerator> stack = new();
    private IWait? wait;
    private long suspendedFrame = -1;

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal TaskRunner(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        wait = null;
    }

    /// <summary>Advances by one frame of <paramref name="deltaTime"/> seconds.</summary>
    internal void Tick(float deltaTime)
    {
        if (!IsRunning) return;
        // The frame in which the task suspended neither resumes it nor counts towards its wait.
        if (suspendedFrame == Owner.SceneObject.World.time.FrameCount) return;
        if (wait != null)
        {
            if (wait.KeepWaiting(deltaTime)) return;
            wait = null;
        }
        Step();
    }

    internal void Step()
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Stop();
                if (Owner.SceneObject.World.RethrowComponentErrors) throw;
                Log.Error($"Task of {Owner.GetType().Name} failed: {e}");
                return;
            }
            if (!IsRunning) return;
            if (!more) { stack.Pop(); continue; }
            suspendedFrame = Owner.SceneObject.World.time.FrameCount;
            switch (top.Current)
            {
                case null:
                    wait = null; return; // next frame
                case IEnumerator nested:
                    stack.Push(nested); continue;
                case IWait w:
                    wait = w; return;
                case Task t:
                    wait = new WaitTask(t); return;
                default:
                    return;
            }
        }
        IsRunning = false;
    }
}
