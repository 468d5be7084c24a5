using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The game without a window, started exactly as the window starts it: for tests, benchmarks and tools. Each
/// game has an engine world of its own, so several can run side by side in one process; each call enters it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private bool backPending;
    private bool closed;
    private readonly List<int> keysPending = new();
    private string typedPending = "";

    public SceneObject Root { get; private set; }

    /// <summary>This game's engine world.</summary>
    public EngineWorld World { get; }

    private HeadlessGame(EngineWorld world, SceneObject root)
    {
        World = world;
        Root = root;
    }

    /// <summary>
    /// Starts a game in the caller's world, or, while that world already runs a game, in a new world beside it
    /// (which then becomes the caller's current one).
    /// </summary>
    /// <exception cref="DataFolderInUseException">
    /// Another game (in this process or another) has <paramref name="dataDirectory"/> open; the caller's world stays current.
    /// </exception>
    public static HeadlessGame Start(string dataDirectory, string scene = GameBoot.DefaultScene, GameOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        options ??= new GameOptions();
        if (options.LogToConsole == null) options = options with { LogToConsole = false };
        var current = EngineWorld.Current;
        var world = GameBoot.IsRunning ? new EngineWorld(like: current) : current;
        world.MakeCurrent();
        try
        {
            using (world.Enter()) return new HeadlessGame(world, GameBoot.Start(dataDirectory, scene, options));
        }
        catch when (world != current)
        {
            // The refused game's world is dropped; the one already running stays the caller's.
            world.Release();
            current.MakeCurrent();
            throw;
        }
    }

    /// <summary>Enters this game's world until the scope is disposed, for work done on the game between its calls.</summary>
    public EngineWorld.Scope Enter() => World.Enter();

    /// <summary>One frame of that many seconds (capped at <see cref="Time.MaxFrameSeconds"/>, as the window caps it).</summary>
    public void Frame(float seconds)
    {
        bool back = backPending;
        backPending = false;
        var keys = keysPending.ToArray();
        keysPending.Clear();
        var typed = typedPending;
        typedPending = "";
        using var scope = World.Enter();
        GameBoot.Frame(seconds, back, keys, typed);
    }

    public void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>The back key goes down in the next frame.</summary>
    public void PressBack() => backPending = true;

    /// <summary>These keys (the host's key codes, <see cref="Input"/>'s numbering) go down in the next frame.</summary>
    public void PressKeys(params int[] keys) => keysPending.AddRange(keys);

    /// <summary>The player types this text before the next frame, as the window's text input hands it over.</summary>
    public void Type(string text) => typedPending += text;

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
        using var scope = World.Enter();
        var r = target.Rect.CanvasRect;
        Pointer.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    public void Tap(Component target) => Tap(target.SceneObject);

    /// <summary>Moves a mouse over the middle of <paramref name="target"/> without pressing: a hover.</summary>
    public void PointAt(SceneObject target)
    {
        using var scope = World.Enter();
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
        using var scope = World.Enter();
        GameBoot.Close();
    }

    public void Dispose()
    {
        Close();
        World.Reset();
    }
}
