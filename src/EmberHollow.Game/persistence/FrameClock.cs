using System.Diagnostics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The trusted clock as the game's components read it: calls within one frame share one
/// <see cref="TimeManager.NtpTime"/> reading, so components that stamp in the same frame (at creation, on a
/// focus change, a grant and its claim time) agree on "now" to the second.
/// </summary>
public static class FrameClock
{
    // A frame may see real time pass without a new frame (minimised between focus lost and regained):
    // a reading older than this is never shared.
    private static readonly TimeSpan MaxShareAge = TimeSpan.FromSeconds(2);

    private sealed class Shared
    {
        public long Frame = -1;
        public long TakenAt;
        public double Milliseconds;
    }

    /// <summary>Milliseconds since 1900-01-01 UTC, whole seconds, as <see cref="TimeManager.NtpTime"/> gives them.</summary>
    public static double NtpTime()
    {
        var s = EngineWorld.Current.Local<Shared>();
        if (s.Frame == Time.FrameCount && Stopwatch.GetElapsedTime(s.TakenAt) < MaxShareAge) return s.Milliseconds;
        s.Milliseconds = TimeManager.NtpTime();
        s.Frame = Time.FrameCount;
        s.TakenAt = Stopwatch.GetTimestamp();
        return s.Milliseconds;
    }

    /// <summary>Whole trusted seconds now.</summary>
    public static double NowSeconds() => Math.Floor(NtpTime() / 1000);

    /// <summary>Forgets the shared reading (a new run of the world).</summary>
    public static void Reset() => EngineWorld.Current.Local<Shared>().Frame = -1;
}
