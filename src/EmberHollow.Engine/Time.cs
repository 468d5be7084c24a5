namespace EmberHollow.Engine;

/// <summary>The frame clock, fed by the host once per frame.</summary>
public static class Time
{
    /// <summary>The longest single frame; a longer gap (a restored window) is time away, not one giant frame.</summary>
    public const float MaxFrameSeconds = 0.25f;

    public static float DeltaTime { get; internal set; }
    public static double GameTime { get; internal set; }
    public static long FrameCount { get; internal set; }
    /// <summary>Frames per second the host aims for; -1 lets it run unthrottled.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        DeltaTime = 0; GameTime = 0; FrameCount = 0; TargetFrameRate = 60;
    }
}
