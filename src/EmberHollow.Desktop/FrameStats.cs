using System.Diagnostics;
using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>Where the window's frames go: the game's frame, building the draw, presenting it; reported once a second.</summary>
internal sealed class FrameStats
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double mark, gameSeconds, drawSeconds, presentSeconds, worstGap, windowStart;
    private long allocatedMark, drawAllocated, windowFrames, windowSkipped;

    public long Frames { get; private set; }
    public double Now => clock.Elapsed.TotalSeconds;

    public void GameStarts() => mark = Now;

    public void DrawStarts()
    {
        double now = Now;
        gameSeconds += now - mark;
        mark = now;
        allocatedMark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void PresentStarts()
    {
        double now = Now;
        drawSeconds += now - mark;
        mark = now;
        drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedMark;
    }

    /// <summary>The frame is on screen; <paramref name="gap"/> is the time since the previous one began.</summary>
    public void Presented(double gap)
    {
        presentSeconds += Now - mark;
        Frames++;
        if (Frames == 1)
        {
            // The first frame's figures are start-up, not steady state.
            Reset();
            return;
        }
        windowFrames++;
        worstGap = Math.Max(worstGap, gap);
    }

    /// <summary>A game frame ran that was not drawn (idle, or nothing on screen changed).</summary>
    public void Skipped() => windowSkipped++;

    public void ReportEachSecond(int labelLayouts, bool idle)
    {
        double span = Now - windowStart;
        if (span < 1 || windowFrames + windowSkipped == 0) return;
        double perFrame = windowFrames == 0 ? 0 : 1000.0 / windowFrames;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Fps: {0:0.0}, game frames {7:0.0}/s{8}, drawing allocated {1:0} bytes a frame, worst frame {2:0.0} ms, game {3:0.00} ms, draw {4:0.00} ms, present {5:0.00} ms, {6} label layouts so far",
            windowFrames / span, windowFrames == 0 ? 0 : drawAllocated / (double)windowFrames, worstGap * 1000,
            gameSeconds * perFrame, drawSeconds * perFrame, presentSeconds * perFrame, labelLayouts,
            (windowFrames + windowSkipped) / span, idle ? " (idle)" : ""));
        Reset();
    }

    private void Reset()
    {
        windowStart = Now;
        windowFrames = windowSkipped = drawAllocated = 0;
        worstGap = gameSeconds = drawSeconds = presentSeconds = 0;
    }
}
