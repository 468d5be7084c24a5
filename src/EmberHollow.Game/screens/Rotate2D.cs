using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>A spinning decoration: turns its object about the axis out of the screen.</summary>
public sealed class Rotate2D : Component
{
    /// <summary>Degrees per second, clockwise on screen.</summary>
    public float speedRotate;

    protected override void OnFrame()
    {
        if (Look.ReduceMotion) return; // a player who asked for stillness gets a coin that stands still
        // Kept within one turn so a long session does not lose float precision in the angle.
        SceneObject.Rect.Rotation = (SceneObject.Rect.Rotation + speedRotate * Time.DeltaTime) % 360f;
    }
}
