using System.Collections.Concurrent;

namespace EmberHollow.Engine;

/// <summary>
/// Work that must run on the current world's frame loop: callbacks posted from any thread (a service finishing
/// on a worker) and game-time delays (a stand-in service answering after a moment). Both run at the start of a frame.
/// </summary>
public static class MainThread
{
    /// <summary>Runs <paramref name="action"/> at the start of the next frame; safe from any thread.</summary>
    public static void Post(Action action) => EngineWorld.Current.mainThread.Post(action);

    /// <summary>
    /// A way to post to this world's frame loop that a worker can keep and call from any thread, whatever
    /// flow it runs in by then.
    /// </summary>
    public static Action<Action> Poster()
    {
        var queue = EngineWorld.Current.mainThread;
        return queue.Post;
    }

    /// <summary>Runs <paramref name="action"/> on the first frame after <paramref name="seconds"/> of game time (main thread only).</summary>
    public static void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var world = EngineWorld.Current;
        world.mainThread.After(world.time.GameTime + Math.Max(0f, seconds), action);
    }

    /// <summary>Delayed or posted work not yet run.</summary>
    public static int PendingCount => EngineWorld.Current.mainThread.PendingCount;
}

/// <summary>One world's queue of posted and delayed work.</summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<(double Due, Action Action)> delayed = new();
    private readonly List<Action> dueNow = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    public void After(double due, Action action) => delayed.Add((due, action));

    public int PendingCount => posted.Count + delayed.Count;

    public void Run(EngineWorld world, float deltaTime)
    {
        if (posted.IsEmpty && delayed.Count == 0) return;
        // Work posted while this batch runs waits for the next frame, so a callback that reposts itself cannot spin.
        int n = posted.Count;
        for (int i = 0; i < n && posted.TryDequeue(out var a); i++) Invoke(world, a);
        if (delayed.Count == 0) return;
        double now = world.time.GameTime;
        for (int i = 0; i < delayed.Count; i++)
        {
            if (delayed[i].Due > now) continue;
            dueNow.Add(delayed[i].Action);
            delayed.RemoveAt(i--);
        }
        try { foreach (var a in dueNow) Invoke(world, a); }
        finally { dueNow.Clear(); }
    }

    private static void Invoke(EngineWorld world, Action a)
    {
        try { a(); }
        catch (Exception e) when (!world.RethrowComponentErrors) { Log.Error($"Main-thread callback failed: {e}"); }
    }

    public void Reset()
    {
        posted.Clear();
        delayed.Clear();
        dueNow.Clear();
    }
}
