namespace EmberHollow.Engine;

/// <summary>
/// The running world as the game's code reaches it: every member works on <see cref="EngineWorld.Current"/>,
/// the world of the game whose frame, click or focus change is running (or the one made current in this flow).
/// </summary>
public static class World
{
    /// <summary>Raised after each frame's destruction pass; the renderer uses it to drop cached state.</summary>
    public static event Action? FrameFinished
    {
        add => EngineWorld.Current.FrameFinished += value;
        remove => EngineWorld.Current.FrameFinished -= value;
    }

    public static IReadOnlyList<SceneObject> Roots => EngineWorld.Current.Roots;
    public static bool IsBuilding => EngineWorld.Current.IsBuilding;

    /// <summary>Runs <paramref name="build"/> with creation calls held back, then creates what it built.</summary>
    public static T Build<T>(Func<T> build) where T : class => EngineWorld.Current.Build(build);

    /// <summary>Makes a root object part of the running world and creates its active components.</summary>
    public static void AddRoot(SceneObject root) => root.World.AddRoot(root);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds: starts, per-frame calls, tasks, destruction.</summary>
    public static void Frame(float deltaTime) => EngineWorld.Current.Frame(deltaTime);

    /// <summary>Tells every live, enabled component that the app lost or regained focus.</summary>
    public static void Focus(bool hasFocus) => EngineWorld.Current.Focus(hasFocus);

    /// <summary>Destroys queued objects now (normally at the end of each frame).</summary>
    public static void FlushDestroyed() => EngineWorld.Current.FlushDestroyed();

    /// <summary>Live components of a type, in creation order.</summary>
    public static List<T> FindAll<T>() where T : class => EngineWorld.Current.FindAll<T>();

    public static T? Find<T>() where T : class => EngineWorld.Current.Find<T>();

    /// <summary>
    /// Forgets every object, component, task, scene and input of the current world: a new game, as far as the
    /// engine can tell. Its prefs, settings, data directory and log stay as they are.
    /// </summary>
    public static void Reset() => EngineWorld.Current.Reset();

    /// <summary>Tests set this so a failing component fails the test instead of only being logged.</summary>
    public static bool RethrowComponentErrors
    {
        get => EngineWorld.Current.RethrowComponentErrors;
        set => EngineWorld.Current.RethrowComponentErrors = value;
    }

    internal static bool HasFrameStep(Type type) => EngineWorld.HasFrameStep(type);
}
