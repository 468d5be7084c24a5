using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Sets the game's frame rate at start.</summary>
public sealed class PlatformManager : Component
{
    public const int FrameRate = 60;

    protected override void OnStart()
    {
        // A host measuring headroom runs without a limit (a rate of -1); that choice stands.
        if (Time.TargetFrameRate > 0) Time.TargetFrameRate = FrameRate;
    }
}
