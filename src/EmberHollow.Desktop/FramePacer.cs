namespace EmberHollow.Desktop;

/// <summary>
/// When the window's loop runs, draws and sleeps. The game's frames run at the target rate all the time; a
/// window left alone (no pointer or key input for <see cref="IdleAfterSeconds"/>, or sent behind another)
/// draws only <see cref="IdleDrawRate"/> times a second, and any input brings full-rate drawing back at once.
/// Times are seconds on one monotonic clock.
/// </summary>
public sealed class FramePacer
{
    public const string IdleDrawRateSetting = "idleDrawRate";
    public const string IdleAfterSetting = "idleAfterSeconds";
    public const double DefaultIdleDrawRate = 3;
    public const double DefaultIdleAfterSeconds = 3;

    private double lastInput = double.NegativeInfinity;
    private double nextBeat = double.NaN;
    private double nextIdleDraw = double.NegativeInfinity;

    public FramePacer(double idleDrawRate = DefaultIdleDrawRate, double idleAfterSeconds = DefaultIdleAfterSeconds)
    {
        // A rate of zero or less would never draw again; a rate above the full one would not be idle.
        IdleDrawRate = double.IsFinite(idleDrawRate) && idleDrawRate > 0 ? Math.Min(idleDrawRate, 60) : DefaultIdleDrawRate;
        IdleAfterSeconds = double.IsFinite(idleAfterSeconds) && idleAfterSeconds >= 0 ? idleAfterSeconds : DefaultIdleAfterSeconds;
    }

    public double IdleDrawRate { get; }
    public double IdleAfterSeconds { get; }

    /// <summary>The player did something with the window (moved the pointer over it, clicked, scrolled, typed).</summary>
    public void Input(double now) => lastInput = now;

    /// <summary>The window went behind another: it is idle from now, until the next input.</summary>
    public void FocusLost() => lastInput = double.NegativeInfinity;

    public bool IsIdle(double now) => now - lastInput > IdleAfterSeconds;

    /// <summary>Whether this frame should be drawn; while idle, true once per idle period.</summary>
    public bool DrawDue(double now)
    {
        if (!IsIdle(now))
        {
            // Coming back from active drawing, the first idle draw waits a whole idle period.
            nextIdleDraw = now + 1 / IdleDrawRate;
            return true;
        }
        if (now < nextIdleDraw) return false;
        // Keep the idle draws on a steady beat, without a burst to catch up after a long frame.
        nextIdleDraw = Math.Max(nextIdleDraw + 1 / IdleDrawRate, now + 0.5 / IdleDrawRate);
        return true;
    }

    /// <summary>
    /// When the frame that began at <paramref name="frameStart"/> lets the next one begin (0 frames a second or
    /// less: at once). Frames keep a steady beat, so sleeps that end a little early or late even out; but a
    /// frame is never shorter than nine tenths of a period to catch up after a late one, because the
    /// frame-rate meter averages each frame's own rate and one near-zero gap would throw it far off. A loop
    /// that fell more than a frame behind starts a new beat.
    /// </summary>
    public double NextFrameAt(double frameStart, int framesPerSecond)
    {
        if (framesPerSecond <= 0) return nextBeat = frameStart;
        double period = 1.0 / framesPerSecond;
        nextBeat = double.IsNaN(nextBeat) || frameStart - nextBeat > period ? frameStart + period : nextBeat + period;
        return Math.Max(nextBeat, frameStart + 0.9 * period);
    }

    /// <summary>Sleeps (never spins) until about <paramref name="deadline"/>, to the nearest millisecond.</summary>
    public static void SleepUntil(double deadline, Func<double> clock)
    {
        int ms = (int)Math.Round((deadline - clock()) * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }
}
