using System.Collections.Concurrent;

namespace EmberHollow.Engine;

/// <summary>
/// Work that must run on the frame loop: callbacks posted from any thread (a service finishing on a worker)
/// and game-time delays (a stand-in service answering after a moment). Both run at the start of a frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> posted = new();
    private static readonly List<(double Due, Action Action)> delayed = new();
    private static readonly List<Action> dueNow = new();

    /// <summary>Runs <paramref name="action"/> at the start of the next frame; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>Runs <paramref name="action"/> on the first frame after <paramref name="seconds"/> of game time (main thread only).</summary>
    public static void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        delayed.Add((Time.GameTime + Math.Max(0f, seconds), action));
    }

    /// <summary>Delayed or posted work not yet run.</summary>
    public static int PendingCount => posted.Count + delayed.Count;

    internal static void Run(float deltaTime)
    {
        if (posted.IsEmpty && delayed.Count == 0) return;
        // Work posted while this batch runs waits for the next frame, so a callback that reposts itself cannot spin.
        int n = posted.Count;
        for (int i = 0; i < n && posted.TryDequeue(out var a); i++) Invoke(a);
        if (delayed.Count == 0) return;
        double now = Time.GameTime;
        for (int i = 0; i < delayed.Count; i++)
        {
            if (delayed[i].Due > now) continue;
            dueNow.Add(delayed[i].Action);
            delayed.RemoveAt(i--);
        }
        try { foreach (var a in dueNow) Invoke(a); }
        finally { dueNow.Clear(); }
    }

    private static void Invoke(Action a)
    {
        try { a(); }
        catch (Exception e) when (!World.RethrowComponentErrors) { Log.Error($"Main-thread callback failed: {e}"); }
    }

    internal static void Reset()
    {
        posted.Clear();
        delayed.Clear();
        dueNow.Clear();
    }
}
