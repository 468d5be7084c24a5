namespace EmberHollow.Engine;

/// <summary>The frame clock of the current world, fed by the host once per frame.</summary>
public static class Time
{
    /// <summary>The longest single frame; a longer gap (a restored window) is time away, not one giant frame.</summary>
    public const float MaxFrameSeconds = 0.25f;

    public static float DeltaTime => EngineWorld.Current.time.DeltaTime;
    public static double GameTime => EngineWorld.Current.time.GameTime;
    public static long FrameCount => EngineWorld.Current.time.FrameCount;

    /// <summary>Frames per second the host aims for; -1 lets it run unthrottled.</summary>
    public static int TargetFrameRate
    {
        get => EngineWorld.Current.time.TargetFrameRate;
        set => EngineWorld.Current.time.TargetFrameRate = value;
    }
}

/// <summary>One world's frame clock.</summary>
internal sealed class FrameTime
{
    public float DeltaTime;
    public double GameTime;
    public long FrameCount;
    public int TargetFrameRate = 60;

    public void Reset()
    {
        DeltaTime = 0; GameTime = 0; FrameCount = 0; TargetFrameRate = 60;
    }
}
