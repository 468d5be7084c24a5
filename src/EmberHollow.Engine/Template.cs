namespace EmberHollow.Engine;

/// <summary>A recipe that builds an object, with its components, under a parent: the screen pieces the game makes many of.</summary>
public sealed class Template(string name, Func<SceneObject, SceneObject> recipe)
{
    public string Name { get; } = name;

    /// <summary>Builds a new copy under <paramref name="parent"/>; its components are created at once if the parent is live.</summary>
    public SceneObject Instantiate(SceneObject parent)
    {
        var world = parent.World;
        SceneObject obj;
        using (world.Enter()) obj = world.Build(() => recipe(parent));
        if (obj.Parent != parent) obj.SetParent(parent);
        if (obj.IsLive && obj.ActiveInHierarchy && !world.IsBuilding) world.CreateAndEnable(obj);
        return obj;
    }
}
