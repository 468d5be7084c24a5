using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The game without a window, started exactly as the window starts it: for tests, benchmarks and tools.
/// One at a time per process (the world is process-wide).
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private bool backPending;
    private bool closed;

    public SceneObject Root { get; private set; }

    private HeadlessGame(SceneObject root) => Root = root;

    public static HeadlessGame Start(string dataDirectory, string scene = GameBoot.DefaultScene, GameOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        options ??= new GameOptions();
        if (options.LogToConsole == null) options = options with { LogToConsole = false };
        return new HeadlessGame(GameBoot.Start(dataDirectory, scene, options));
    }

    /// <summary>One frame of that many seconds (capped at <see cref="Time.MaxFrameSeconds"/>, as the window caps it).</summary>
    public void Frame(float seconds)
    {
        bool back = backPending;
        backPending = false;
        GameBoot.Frame(seconds, back);
    }

    public void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>The back key goes down in the next frame.</summary>
    public void PressBack() => backPending = true;

    /// <summary>Live components of a type, in creation order.</summary>
    public T? Find<T>() where T : class => World.Find<T>();
    public List<T> FindAll<T>() where T : class => World.FindAll<T>();

    /// <summary>The active object of that name in the current scene or kept objects, searched depth-first.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var r in World.Roots)
        {
            if (r.Name == name) return r;
            if (r.FindChild(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Presses and releases the pointer at the middle of <paramref name="target"/>, through the real routing.</summary>
    public void Tap(SceneObject target)
    {
        var r = target.Rect.CanvasRect;
        Pointer.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    public void Tap(Component target) => Tap(target.SceneObject);

    /// <summary>Moves a mouse over the middle of <paramref name="target"/> without pressing: a hover.</summary>
    public void PointAt(SceneObject target)
    {
        var r = target.Rect.CanvasRect;
        Pointer.Move(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    public void PointAt(Component target) => PointAt(target.SceneObject);

    public void Focus(bool hasFocus) => World.Focus(hasFocus);

    /// <summary>The window's close path: focus lost, prefs written, log closed.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        GameBoot.Close();
    }

    public void Dispose()
    {
        Close();
        World.Reset();
    }
}
