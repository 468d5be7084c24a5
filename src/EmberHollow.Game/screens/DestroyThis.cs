using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Removes the object it sits on, with everything under it, when it first runs.</summary>
public sealed class DestroyThis : Component
{
    protected override void OnStart() => SceneObject.Destroy();
}
