namespace EmberHollow.Engine;

/// <summary>A scene load running in the background; it activates once allowed and finished.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneObject? Root;
    internal string Name { get; }
    internal SceneLoadOperation(string name) => Name = name;

    /// <summary>False holds the loaded scene back; set true to let it replace the current one.</summary>
    public bool AllowActivation { get; set; }
    /// <summary>0.9 once loaded and waiting for activation, 1 when active (the usual convention).</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool KeepWaiting(float deltaTime) => !IsDone;
}

/// <summary>The current world's scenes, registered by name, each a builder that creates its objects under a fresh root.</summary>
public static class Scenes
{
    public static string? ActiveScene => EngineWorld.Current.scenes.ActiveScene;

    public static event Action<string>? SceneLoaded
    {
        add => EngineWorld.Current.scenes.SceneLoaded += value;
        remove => EngineWorld.Current.scenes.SceneLoaded -= value;
    }

    public static void Register(string name, Action<SceneObject> build) => EngineWorld.Current.scenes.Builders[name] = build;
    public static bool IsRegistered(string name) => EngineWorld.Current.scenes.Builders.ContainsKey(name);
    public static IEnumerable<string> Names => EngineWorld.Current.scenes.Builders.Keys;

    /// <summary>Replaces the current scene now; objects kept across loads survive.</summary>
    public static SceneObject Load(string name)
    {
        var world = EngineWorld.Current;
        var root = world.scenes.BuildRoot(world, name);
        world.scenes.Activate(world, name, root);
        return root;
    }

    /// <summary>Starts loading a scene; it is built on the next frame and waits for <see cref="SceneLoadOperation.AllowActivation"/>.</summary>
    public static SceneLoadOperation LoadInBackground(string name)
    {
        var scenes = EngineWorld.Current.scenes;
        if (!scenes.Builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        var op = new SceneLoadOperation(name);
        scenes.Loading.Add(op);
        return op;
    }
}

/// <summary>One world's scene builders and the loads under way.</summary>
internal sealed class SceneRegistry
{
    public readonly Dictionary<string, Action<SceneObject>> Builders = new();
    public readonly List<SceneLoadOperation> Loading = new();
    public string? ActiveScene;
    public event Action<string>? SceneLoaded;

    /// <summary>Advances background loads; called by the world at the start of each frame.</summary>
    public void Tick(EngineWorld world)
    {
        for (int i = 0; i < Loading.Count; i++)
        {
            var op = Loading[i];
            if (op.Root == null)
            {
                op.Root = BuildRoot(world, op.Name);
                op.Progress = 0.9f;
            }
            else if (op.AllowActivation)
            {
                Activate(world, op.Name, op.Root);
                op.Progress = 1f;
                op.IsDone = true;
                Loading.RemoveAt(i--);
            }
        }
    }

    public SceneObject BuildRoot(EngineWorld world, string name)
    {
        if (!Builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        using var scope = world.Enter();
        var root = new SceneObject(name);
        root.Rect.Stretch();
        world.Build(() => { build(root); return root; });
        return root;
    }

    public void Activate(EngineWorld world, string name, SceneObject root)
    {
        world.DestroyUnkeptRoots();
        ActiveScene = name;
        world.AddRoot(root);
        SceneLoaded?.Invoke(name);
    }

    public void Reset()
    {
        Loading.Clear();
        ActiveScene = null;
        SceneLoaded = null;
    }
}
