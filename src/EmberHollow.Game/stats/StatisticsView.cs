using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>The statistics panel's figure lines and graph bars.</summary>
public sealed record StatisticsParts(SceneObject Screen, IReadOnlyList<Label> Values, IReadOnlyList<Image> Bars, Label GraphScale) : IPanelParts;

/// <summary>The statistics panel: six figures and coins per second over the last hour, drawn as bars.</summary>
public static class StatisticsView
{
    public const int BarCount = 60;
    public const float GraphHeight = 520;

    public static readonly string[] Captions =
        ["Time played", "Coins this run", "Coins in all", "Best income", "Levels bought", "Raiders claimed"];

    public static IPanelParts Build(PanelContext c)
    {
        var screen = new SceneObject("Statistics", c.Frame.Content);
        screen.Rect.Stretch();

        var values = new List<Label>();
        for (int i = 0; i < Captions.Length; i++)
        {
            float top = i * 96;
            var caption = Theme.Label(Captions[i] + "Caption", screen, Captions[i], Theme.BodySize + 4, Theme.Text, TextAlign.Left, Theme.BodyFont);
            caption.SceneObject.Rect.TopStrip(top, 84, 20, 460);
            var value = Theme.Label(Captions[i] + "Value", screen, "", Theme.BodySize + 4, Theme.Colour("gold_dark"), TextAlign.Right, Theme.BoldFont);
            value.SceneObject.Rect.TopStrip(top, 84, 460, 20);
            values.Add(value);
        }

        float graphTop = Captions.Length * 96 + 40;
        var heading = Theme.Label("GraphTitle", screen, "Coins per second, last hour", 40, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        heading.SceneObject.Rect.TopStrip(graphTop, 70, 20, 20);
        var scale = Theme.Label("GraphScale", screen, "", 32, Theme.TextSoft, TextAlign.Right, Theme.BodyFont);
        scale.SceneObject.Rect.TopStrip(graphTop + 70, 50, 20, 20);

        var graph = Theme.Panel("Graph", screen, Theme.PanelDarkPicture).SceneObject;
        graph.Rect.TopStrip(graphTop + 130, GraphHeight + 40, 0, 0);
        var area = new SceneObject("Bars", graph);
        area.Rect.Stretch(24, 20, 24, 20);
        var bars = new List<Image>();
        // The bars are laid out on the reference canvas: the body is 1080 less the frame's margins wide.
        const float areaWidth = 1080 - 2 * 36 - 2 * 32 - 48;
        float pitch = areaWidth / BarCount;
        for (int i = 0; i < BarCount; i++)
        {
            var bar = Theme.Box("Bar" + i, area, Theme.Colour("gold"), 3);
            bar.SceneObject.Rect.Place(0, 1, pitch - 3, 0, i * pitch, 0, 0, 1);
            bars.Add(bar);
        }
        float axisTop = graphTop + 130 + GraphHeight + 50;
        Theme.Label("AxisStart", screen, "an hour ago", 32, Theme.TextSoft, TextAlign.Left, Theme.BodyFont)
            .SceneObject.Rect.TopStrip(axisTop, 50, 20, 500);
        Theme.Label("AxisEnd", screen, "now", 32, Theme.TextSoft, TextAlign.Right, Theme.BodyFont)
            .SceneObject.Rect.TopStrip(axisTop, 50, 500, 20);
        return new StatisticsParts(screen, values, bars, scale);
    }

    /// <summary>Time played as hours and minutes, past a day too ("27h 05m").</summary>
    public static string PlayTime(double seconds)
    {
        long minutes = (long)Math.Floor(Math.Max(0, seconds) / 60);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h {minutes % 60:00}m");
    }

    /// <summary>The samples grouped into <paramref name="barCount"/> bars (the newest on the right), each its group's mean.</summary>
    public static LargeNumber[] Bars(IReadOnlyList<LargeNumber> samples, int barCount)
    {
        var bars = new LargeNumber[barCount];
        int perBar = Math.Max(1, (Statistics.SampleCount + barCount - 1) / barCount);
        // Right-aligned: the last sample ends the last bar; bars before the first sample stay empty.
        for (int b = barCount - 1, end = samples.Count; b >= 0 && end > 0; b--, end -= perBar)
        {
            int start = Math.Max(0, end - perBar);
            LargeNumber sum = 0;
            for (int i = start; i < end; i++) sum += samples[i];
            bars[b] = sum / (LargeNumber)(end - start);
        }
        return bars;
    }
}

/// <summary>Refreshes the statistics panel while it is open: its figures every frame, its graph on each sample.</summary>
public sealed class StatisticsPanel : Component, IPanelController
{
    public Statistics? statistics;
    public StatisticsParts parts = null!;
    private bool graphStale = true;
    private int shownVersion = -1;
    private long shownSecond = -1;

    /// <summary>The panel's figures and graph, and the statistics counted with the game manager, which outlives the screen.</summary>
    public void Hand(IPanelParts handed, ScreenBinding binding)
    {
        parts = (StatisticsParts)handed;
        statistics = binding.Manager.GetComponent<Statistics>()
            ?? throw new InvalidOperationException("The statistics panel needs the manager's statistics.");
    }

    protected override void OnEnabled()
    {
        if (statistics == null) return;
        statistics.Sampled += MarkStale;
        graphStale = true;
        shownVersion = -1;
    }

    protected override void OnDisabled()
    {
        if (statistics != null) statistics.Sampled -= MarkStale;
    }

    private void MarkStale() => graphStale = true;

    protected override void OnFrame()
    {
        var game = InGameManager.instance;
        if (statistics == null || game == null) return;
        // The time played reads in whole seconds; the other figures change only with the game.
        long second = (long)statistics.TimePlayedSeconds;
        if (second != shownSecond)
        {
            shownSecond = second;
            parts.Values[0].Text = StatisticsView.PlayTime(statistics.TimePlayedSeconds);
        }
        if (game.Session.Version != shownVersion)
        {
            shownVersion = game.Session.Version;
            var v = parts.Values;
            v[1].Text = Notation.NotateNumberAndText(statistics.CoinsThisRun, 0);
            v[2].Text = Notation.NotateNumberAndText(statistics.CoinsTotal, 0);
            v[3].Text = Notation.NotateNumberAndText(statistics.BestIncome, 0) + "/s";
            v[4].Text = statistics.LevelsBought.ToString();
            v[5].Text = game.data.claimedRaiders.ToString();
        }
        if (graphStale) DrawGraph();
    }

    private void DrawGraph()
    {
        graphStale = false;
        var bars = StatisticsView.Bars(statistics!.Samples(), parts.Bars.Count);
        LargeNumber top = 0;
        foreach (var b in bars) if (b > top) top = b;
        parts.GraphScale.Text = top > 0 ? "peak " + Notation.NotateNumberAndText(top, 2) + "/s" : "no coins yet";
        for (int i = 0; i < bars.Length; i++)
        {
            double share = top > 0 ? (bars[i] / top).ToDouble() : 0;
            var rect = parts.Bars[i].SceneObject.Rect;
            rect.Size = new(rect.Size.X, (float)(Math.Clamp(share, 0, 1) * StatisticsView.GraphHeight));
        }
    }
}
