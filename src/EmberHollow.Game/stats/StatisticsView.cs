using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The statistics panel's parts: the figure lines; the graph's columns (one a minute, each with its production
/// bar and its windfall mark); the vertical axis's values from the top down; and the windfalls' summary line.
/// </summary>
public sealed record StatisticsParts(SceneObject Screen, IReadOnlyList<Label> Values, IReadOnlyList<SceneObject> Columns,
    IReadOnlyList<Image> Bars, IReadOnlyList<Image> Marks, IReadOnlyList<Label> AxisValues, Label WindfallSummary) : IPanelParts;

/// <summary>
/// The statistics panel: six figures, and the last hour of play as a graph: coins per second from production in
/// bars against a scale with its values, the minutes ago below them, and the windfalls (time away, the one-hour
/// grant, sandglasses) as marks of their own above the bars, so a windfall never flattens the curve.
/// </summary>
public static class StatisticsView
{
    public const int BarCount = 60;
    public const float GraphHeight = 520;
    /// <summary>The strip above the bars where the windfall marks stand.</summary>
    public const float MarkStrip = 64, MarkMinHeight = 14;
    /// <summary>Minutes ago under the graph, from its left edge (an hour ago) to its right (now).</summary>
    public static readonly int[] MinuteTicks = [60, 45, 30, 15, 0];

    public static readonly string[] Captions =
        ["Time played", "Coins this run", "Coins in all", "Best income", "Levels bought", "Raiders claimed"];

    // The panel body is 1080 less the tab's margins wide on the reference canvas; the graph's inner area less its own.
    private const float ContentWidth = 1080 - 2 * 36 - 2 * 32;
    private const float AreaInset = 24, AxisWidth = 150, AxisGap = 12;
    private const float BarsWidth = ContentWidth - 2 * AreaInset - AxisWidth - AxisGap;
    private const float BarsLeft = AreaInset + AxisWidth + AxisGap;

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
        Legend(screen, graphTop + 74);
        var summary = Theme.Label("WindfallSummary", screen, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont);
        summary.SceneObject.Rect.TopStrip(graphTop + 170, 50, 20, 20);

        float panelTop = graphTop + 230, panelHeight = MarkStrip + GraphHeight + 2 * 20;
        var graph = Theme.Panel("Graph", screen, Theme.PanelDarkPicture).SceneObject;
        graph.Rect.TopStrip(panelTop, panelHeight, 0, 0);
        var area = new SceneObject("Area", graph);
        area.Rect.Stretch(AreaInset, 20, AreaInset, 20);

        // The scale: its top, its middle and zero, each on a line across the bars.
        var axisValues = new List<Label>();
        for (int i = 0; i < 3; i++)
        {
            float y = MarkStrip + GraphHeight * i / 2f;
            var line = Theme.Box("GridLine" + i, area, Theme.Colour("parchment_edge").WithAlpha(i == 2 ? 0.9f : 0.45f));
            line.SceneObject.Rect.At(AxisWidth + AxisGap, y - 1, BarsWidth, 2);
            var value = Theme.Label("AxisValue" + i, area, "", Theme.SmallSize - 4, Theme.TextLight, TextAlign.Right, Theme.BodyFont);
            value.SceneObject.Rect.At(0, y - 22, AxisWidth, 44);
            axisValues.Add(value);
        }

        var columns = new List<SceneObject>();
        var bars = new List<Image>();
        var marks = new List<Image>();
        float pitch = BarsWidth / BarCount;
        for (int i = 0; i < BarCount; i++)
        {
            // A column spans the strip and the bar, so a mouse resting anywhere on it asks about that minute.
            var column = new SceneObject("Column" + i, area);
            column.Rect.At(AxisWidth + AxisGap + i * pitch, 0, pitch, MarkStrip + GraphHeight);
            var bar = Theme.Box("Bar", column, Theme.Colour("gold"), 3);
            bar.SceneObject.Rect.Place(0, 1, pitch - 3, 0, 0, 0, 0, 1);
            // A windfall stands out a little wider than the bar beneath it.
            var mark = Theme.Box("Windfall", column, Theme.Colour("blue_light"), 4);
            mark.SceneObject.Rect.Place(0.5f, 0, pitch + 3, 0, -1.5f, MarkStrip - 6, 0.5f, 1);
            columns.Add(column);
            bars.Add(bar);
            marks.Add(mark);
        }

        float axisTop = panelTop + panelHeight + 6;
        foreach (int minutes in MinuteTicks)
        {
            float x = BarsLeft + BarsWidth * (BarCount - minutes) / BarCount;
            Theme.Label("Minutes" + minutes.ToString(CultureInfo.InvariantCulture), screen, minutes.ToString(CultureInfo.InvariantCulture),
                28, Theme.TextSoft, TextAlign.Center, Theme.BodyFont).SceneObject.Rect.At(x - 50, axisTop, 100, 46);
        }
        Theme.Label("MinutesAgo", screen, "minutes ago", 28, Theme.TextSoft, TextAlign.Center, Theme.BodyFont)
            .SceneObject.Rect.At(BarsLeft, axisTop + 46, BarsWidth, 46);
        return new StatisticsParts(screen, values, columns, bars, marks, axisValues, summary);
    }

    // What the bars and the marks are, in their own colours.
    private static void Legend(SceneObject screen, float top)
    {
        Theme.Box("ProductionKey", screen, Theme.Colour("gold"), 3).SceneObject.Rect.At(24, top + 10, 30, 30);
        Theme.Label("ProductionCaption", screen, "Production", Theme.SmallSize, Theme.Text, TextAlign.Left, Theme.BodyFont)
            .SceneObject.Rect.At(66, top, 260, 50);
        Theme.Box("WindfallKey", screen, Theme.Colour("blue"), 4).SceneObject.Rect.At(330, top + 10, 30, 30);
        // Two lines at the larger text scales rather than shrinking.
        Theme.Label("WindfallCaption", screen, "Windfalls: time away, grants, sandglasses", 28, Theme.Text, TextAlign.Left,
            Theme.BodyFont, wrap: true).SceneObject.Rect.At(372, top, ContentWidth - 372 - 20, 92);
    }

    /// <summary>Time played as hours and minutes, past a day too ("27h 05m").</summary>
    public static string PlayTime(double seconds)
    {
        long minutes = (long)Math.Floor(Math.Max(0, seconds) / 60);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h {minutes % 60:00}m");
    }

    /// <summary>The samples grouped into <paramref name="barCount"/> bars (the newest on the right), each its group's mean.</summary>
    public static LargeNumber[] Bars(IReadOnlyList<LargeNumber> samples, int barCount) => Group(samples, barCount, mean: true);

    /// <summary>The windfalls grouped like <see cref="Bars"/>, each its group's sum.</summary>
    public static LargeNumber[] Marks(IReadOnlyList<LargeNumber> windfalls, int barCount) => Group(windfalls, barCount, mean: false);

    private static LargeNumber[] Group(IReadOnlyList<LargeNumber> samples, int barCount, bool mean)
    {
        var groups = new LargeNumber[barCount];
        int perBar = Math.Max(1, (Statistics.SampleCount + barCount - 1) / barCount);
        // Right-aligned: the last sample ends the last bar; bars before the first sample stay empty.
        for (int b = barCount - 1, end = samples.Count; b >= 0 && end > 0; b--, end -= perBar)
        {
            int start = Math.Max(0, end - perBar);
            LargeNumber sum = 0;
            for (int i = start; i < end; i++) sum += samples[i];
            groups[b] = mean ? sum / (LargeNumber)(end - start) : sum;
        }
        return groups;
    }

    /// <summary>The top of the scale for a highest bar: the next of 1, 2 or 5 times a power of ten at or above it (0 for none).</summary>
    public static LargeNumber ScaleTop(LargeNumber peak)
    {
        if (!peak.IsFinite || !(peak > 0)) return 0;
        double m = peak.Mantissa;
        long e = peak.Exponent;
        // The mantissa of an exact 2 or 5 can come out a hair above it; that is still 2 or 5.
        const double slack = 1e-9;
        if (m <= 1 + slack) return LargeNumber.FromParts(1, e);
        if (m <= 2 + slack) return LargeNumber.FromParts(2, e);
        if (m <= 5 + slack) return LargeNumber.FromParts(5, e);
        return LargeNumber.FromParts(1, e + 1);
    }

    /// <summary>A coins-per-second figure as the axis and the tooltips write it: decimals only where it has them.</summary>
    public static string PerSecond(LargeNumber value) =>
        Notation.NotateNumberAndText(value, LargeNumber.Floor(value) == value ? 0 : 2) + "/s";

    /// <summary>Which minute a column shows, as its tooltip names it.</summary>
    public static string MinuteName(int column, int barCount = BarCount)
    {
        int ago = barCount - 1 - column;
        return ago == 0 ? "The last minute" : ago == 1 ? "1 minute ago" : ago.ToString(CultureInfo.InvariantCulture) + " minutes ago";
    }
}

/// <summary>Refreshes the statistics panel while it is open: its figures when the game changed, its graph on each sample.</summary>
public sealed class StatisticsPanel : Component, IPanelController
{
    public Statistics? statistics;
    public StatisticsParts parts = null!;
    private bool graphStale = true;
    private int shownVersion = -1;
    private long shownSecond = -1;
    private LargeNumber[] shownBars = new LargeNumber[StatisticsView.BarCount];
    private LargeNumber[] shownMarks = new LargeNumber[StatisticsView.BarCount];

    /// <summary>The panel's figures and graph, and the statistics counted with the game manager, which outlives the screen.</summary>
    public void Hand(IPanelParts handed, ScreenBinding binding)
    {
        parts = (StatisticsParts)handed;
        statistics = binding.Manager.GetComponent<Statistics>()
            ?? throw new InvalidOperationException("The statistics panel needs the manager's statistics.");
        for (int i = 0; i < parts.Columns.Count; i++)
        {
            int column = i;
            Tooltips.Attach(parts.Columns[i], () => ColumnTip(column));
        }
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
        shownBars = StatisticsView.Bars(statistics!.Samples(), parts.Bars.Count);
        shownMarks = StatisticsView.Marks(statistics.Windfalls(), parts.Marks.Count);
        LargeNumber peak = 0, biggest = 0, windfallTotal = 0;
        foreach (var b in shownBars) if (b > peak) peak = b;
        foreach (var w in shownMarks)
        {
            if (w > biggest) biggest = w;
            windfallTotal += w;
        }

        var top = StatisticsView.ScaleTop(peak);
        parts.AxisValues[0].Text = top > 0 ? StatisticsView.PerSecond(top) : "";
        parts.AxisValues[1].Text = top > 0 ? StatisticsView.PerSecond(top / 2) : "";
        parts.AxisValues[2].Text = "0/s";
        for (int i = 0; i < shownBars.Length; i++)
        {
            double share = top > 0 ? (shownBars[i] / top).ToDouble() : 0;
            var rect = parts.Bars[i].SceneObject.Rect;
            rect.Size = new(rect.Size.X, (float)(Math.Clamp(share, 0, 1) * StatisticsView.GraphHeight));
        }
        // A mark grows with its windfall against the largest of the hour, and is never too small to see.
        for (int i = 0; i < shownMarks.Length; i++)
        {
            float height = 0;
            if (shownMarks[i] > 0)
            {
                double share = biggest > 0 ? Math.Clamp((shownMarks[i] / biggest).ToDouble(), 0, 1) : 1;
                height = StatisticsView.MarkMinHeight + (float)share * (StatisticsView.MarkStrip - 6 - StatisticsView.MarkMinHeight);
            }
            var rect = parts.Marks[i].SceneObject.Rect;
            rect.Size = new(rect.Size.X, height);
        }
        parts.WindfallSummary.Text = windfallTotal > 0
            ? "Windfalls in this hour: " + Notation.NotateNumberAndText(windfallTotal, 0) + " coins"
            : peak > 0 ? "No windfalls in this hour" : "No coins yet";
    }

    // What a minute of the graph held, read when the tooltip opens.
    private string? ColumnTip(int column)
    {
        if (column >= shownBars.Length) return null;
        var bar = shownBars[column];
        var windfall = shownMarks[column];
        if (!(bar > 0) && !(windfall > 0)) return null;
        var text = "<color=#FFD77A>" + StatisticsView.MinuteName(column, shownBars.Length) + "</color>\nProduction: "
            + StatisticsView.PerSecond(bar);
        if (windfall > 0) text += "\nWindfalls: " + Notation.NotateNumberAndText(windfall, 0) + " coins";
        return text;
    }
}
