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

/// <summary>Scenes registered by name, each a builder that creates its objects under a fresh root.</summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<SceneObject>> builders = new();
    private static readonly List<SceneLoadOperation> loading = new();

    public static string? ActiveScene { get; private set; }
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, Action<SceneObject> build) => builders[name] = build;
    public static bool IsRegistered(string name) => builders.ContainsKey(name);
    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>Replaces the current scene now; objects kept across loads survive.</summary>
    public static SceneObject Load(string name)
    {
        var root = BuildRoot(name);
        Activate(name, root);
        return root;
    }

    /// <summary>Starts loading a scene; it is built on the next frame and waits for <see cref="SceneLoadOperation.AllowActivation"/>.</summary>
    public static SceneLoadOperation LoadInBackground(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        var op = new SceneLoadOperation(name);
        loading.Add(op);
        return op;
    }

    /// <summary>Advances background loads; called by the world at the start of each frame.</summary>
    internal static void Tick()
    {
        for (int i = 0; i < loading.Count; i++)
        {
            var op = loading[i];
            if (op.Root == null)
            {
                op.Root = BuildRoot(op.Name);
                op.Progress = 0.9f;
            }
            else if (op.AllowActivation)
            {
                Activate(op.Name, op.Root);
                op.Progress = 1f;
                op.IsDone = true;
                loading.RemoveAt(i--);
            }
        }
    }

    private static SceneObject BuildRoot(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        var root = new SceneObject(name);
        root.Rect.Stretch();
        World.Build(() => { build(root); return root; });
        return root;
    }

    private static void Activate(string name, SceneObject root)
    {
        World.DestroyUnkeptRoots();
        ActiveScene = name;
        World.AddRoot(root);
        SceneLoaded?.Invoke(name);
    }

    internal static void Reset()
    {
        loading.Clear();
        ActiveScene = null;
        SceneLoaded = null;
    }
}
