using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Turns its object steadily; the placeholder's sign of life.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 60f;

    protected override void OnFrame()
    {
        var r = SceneObject.Rect;
        r.Rotation = (r.Rotation + DegreesPerSecond * Time.DeltaTime) % 360f;
    }
}
