using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The device's own clock, which the login calendar runs on instead of the trusted clock. Tools and tests
/// may put another clock behind it.
/// </summary>
public static class DeviceClock
{
    private sealed class Choice { public Func<DateTime>? UtcNow; }

    /// <summary>Now, in UTC: differences between two readings are real elapsed time, whatever the time zone does.</summary>
#pragma warning disable RS0030 // the device clock itself
    public static DateTime UtcNow => EngineWorld.Current.Local<Choice>().UtcNow is { } clock
        ? DateTime.SpecifyKind(clock().ToUniversalTime(), DateTimeKind.Utc) : DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>Now, in the device's local time.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Reads the time from <paramref name="clock"/> from now on; null goes back to the device clock.</summary>
    public static void Use(Func<DateTime>? clock) => EngineWorld.Current.Local<Choice>().UtcNow = clock;
}
