/*
 * Builds a fixed, dense screen from code and keeps it moving so that frame time can be measured
 * under a steady load. Register hands Build to Scenes under Name, and Build fills the given root
 * with a header, a scroll view of shop rows and a ledger, then pads with small sparkles until the
 * object and label targets are met. While building, it passes the images and labels that must
 * change to a StressAnimator on the root. That component's OnFrame then updates them from the game
 * clock, so the tree itself stays the same size during a run.
 */
using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>
/// A hidden scene for frame-rate measurements: 500 objects, 200 labels and 20 buttons laid out like a busy
/// shop screen, with bars, timers and a few counters changing every frame.
/// </summary>
internal static class StressScene
{
    public const string Name = "Stress";
    /// <summary>
    /// Objects and Labels are totals that the two padding loops at the end of Build fill up to,
    /// while Buttons is the number of shop rows. The loops only add, so if the fixed part grows
    /// past a target, the scene ends up above it.
    /// </summary>
    public const int Objects = 500, Labels = 200, Buttons = 20;

    private static readonly string[] Icons =
    {
        "icons/broadsword", "icons/bow-arrow", "icons/round-shield", "icons/health-potion", "icons/pointy-hat",
        "icons/chain-mail", "icons/gem-necklace", "icons/trousers", "icons/breastplate", "icons/rune-stone",
    };

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneObject root)
    {
        var palette = new
        {
            Text = Color.Hex("#2B1A0E"),
            Light = Color.Hex("#FFF4DC"),
            Gold = Color.Hex("#FFD77A"),
        };
        // Added before its targets exist, and filled in as they are built below. OnFrame copes
        // with a partly filled animator because it null-checks the single targets and loops over
        // list counts.
        var animator = root.AddComponent<StressAnimator>();
        int objects = 0, labels = 0;

        // Every object below the root must be made through here, because the captured counter is
        // what stops the sparkle loop. The root itself is not counted.
        SceneObject Obj(string name, SceneObject parent) { objects++; return new SceneObject(name, parent); }
        // Counts twice: once as an object through Obj and once as a label. The label first
        // stretches over its parent, and callers that need another place override the Rect on the
        // returned label's SceneObject.
        Label Text(SceneObject parent, string name, string text, float size, Color color, TextAlign align = TextAlign.Left)
        {
            var o = Obj(name, parent);
            o.Rect.Stretch();
            var l = o.AddComponent<Label>();
            l.Text = text; l.FontSize = size; l.Color = color; l.Alignment = align;
            labels++;
            return l;
        }

        var background = Obj("Background", root);
        background.Rect.Stretch();
        background.AddComponent<Image>().Color = Color.Hex("#3B2314");

        var header = Obj("Header", root);
        header.Rect.TopStrip(0, 220);
        var headerImage = header.AddComponent<Image>();
        headerImage.Picture = "ui/panel_dark"; headerImage.SliceBorder = 32;
        var title = Text(header, "Title", "Ember Hollow <color=#FFD77A>stress</color> → ∞", 72, palette.Light, TextAlign.Center);
        title.Font = "title";
        title.SceneObject.Rect.TopStrip(20, 90);
        var coin = Obj("Coin", header);
        coin.Rect.Place(0, 0, 110, 110, 60, 100, 0.5f, 0.5f);
        coin.AddComponent<Image>().Picture = "ui/coin";
        animator.Spinner = coin;
        animator.Counter = Text(header, "Counter", "0", 56, palette.Gold, TextAlign.Right);
        animator.Counter.Font = "bold";
        animator.Counter.SceneObject.Rect.TopStrip(120, 80, 140, 40);

        var view = Obj("Scroll", root);
        view.Rect.Stretch(0, 230, 0, 0);
        var scroll = view.AddComponent<ScrollView>();
        var content = Obj("Content", view);
        content.Rect.TopStrip(0, 20 * 170 + 40 + 13 * 110);
        scroll.Content = content;
        animator.Scroll = scroll;

        // Each pass makes 12 objects, 5 of them labels, so 20 rows give 240 objects and 100
        // labels. With the 7 objects and 2 labels made above, the scene stands at 247 and 102 when
        // the loop ends.
        for (int r = 0; r < Buttons; r++)
        {
            var row = Obj("Row" + r, content);
            // Rows start 170 units apart and are 160 tall, which leaves a gap of 10. The 170 is
            // repeated in the content height and in the ledger's top, so change them together.
            row.Rect.TopStrip(20 + r * 170, 160, 20, 20);
            var rowImage = row.AddComponent<Image>();
            rowImage.Picture = "ui/row"; rowImage.SliceBorder = 28;

            var well = Obj("Well", row);
            well.Rect.Place(0, 0.5f, 130, 130, 16, 0, 0, 0.5f);
            var wellImage = well.AddComponent<Image>();
            wellImage.Picture = "ui/slot"; wellImage.SliceBorder = 24;
            var icon = Obj("Icon", well);
            icon.Rect.Stretch(12, 12, 12, 12);
            // The modulo reuses the ten icons, so row 10 shows the same picture as row 0.
            icon.AddComponent<Image>().Picture = Icons[r % Icons.Length];

            Text(row, "Name", "Product " + (r + 1).ToString(CultureInfo.InvariantCulture), 40, palette.Text).SceneObject.Rect.TopStrip(10, 50, 160, 300);
            Text(row, "Level", "Lv " + (r * 7 + 1).ToString(CultureInfo.InvariantCulture), 32, palette.Text, TextAlign.Right).SceneObject.Rect.TopStrip(10, 50, 560, 260);

            var bar = Obj("Bar", row);
            bar.Rect.TopStrip(70, 44, 160, 300);
            var barImage = bar.AddComponent<Image>();
            barImage.Picture = "ui/bar_back"; barImage.SliceBorder = 14;
            var fill = Obj("Fill", bar);
            fill.Rect.Stretch();
            var fillImage = fill.AddComponent<Image>();
            fillImage.Picture = "ui/bar_fill"; fillImage.SliceBorder = 14; fillImage.Fill = FillMethod.Horizontal;
            // Bars, Profits and Timers each get one entry per row in row order, so index i in the
            // animator is row i.
            animator.Bars.Add(fillImage);
            animator.Profits.Add(Text(bar, "Profit", "$0", 30, palette.Light, TextAlign.Center));

            var timer = Obj("Timer", row);
            timer.Rect.Place(1, 0.5f, 70, 70, -230, 0, 1, 0.5f);
            var timerImage = timer.AddComponent<Image>();
            timerImage.Color = Color.Hex("#F2B93B"); timerImage.Fill = FillMethod.Radial;
            animator.Timers.Add(timerImage);

            Text(row, "Note", "× " + (r + 2).ToString(CultureInfo.InvariantCulture) + " ∞", 26, palette.Text).SceneObject.Rect.TopStrip(118, 36, 160, 300);

            var buttonObject = Obj("Buy", row);
            buttonObject.Rect.Place(1, 0.5f, 200, 110, -16, 0, 1, 0.5f);
            var buttonImage = buttonObject.AddComponent<Image>();
            buttonImage.Picture = "ui/button_yellow"; buttonImage.SliceBorder = 30;
            var button = buttonObject.AddComponent<Button>();
            // Every fourth row is disabled (3, 7, 11, 15 and 19), so both button states are on the
            // screen.
            button.Interactable = r % 4 != 3;
            Text(buttonObject, "Caption", "Buy\n<size=26>$" + (r * 13 + 5).ToString(CultureInfo.InvariantCulture) + "</size>", 34, palette.Text, TextAlign.Center).Font = "bold";
        }

        // A ledger of small cells fills the remaining counts.
        float top = 20 + Buttons * 170 + 20;
        int cellIndex = 0;
        // Runs before the sparkle loop because each cell adds an object as well as a label. Text
        // raises the label count, which ends the loop: from 102 labels it makes 98 cells, taking
        // the objects from 247 to 443.
        while (labels < Labels)
        {
            var cell = Obj("Cell" + cellIndex, content);
            cell.Rect.Place(0, 0, 200, 100, 20 + (cellIndex % 5) * 208, top + (cellIndex / 5) * 110, 0, 0);
            var cellImage = cell.AddComponent<Image>();
            cellImage.Color = Color.Hex("#F3E3C0"); cellImage.CornerRadius = 14;
            Text(cell, "Value", (cellIndex * 1.37).ToString("0.00", CultureInfo.InvariantCulture) + "e" + cellIndex.ToString(CultureInfo.InvariantCulture), 30, palette.Text, TextAlign.Center);
            cellIndex++;
        }
        int sparkle = 0;
        // Adds plain images without labels, so the label total is left alone. From 443 objects it
        // makes 57 sparkles to reach 500.
        while (objects < Objects)
        {
            var s = Obj("Sparkle" + sparkle, header);
            // Forty to a line, 20 units apart: sparkle 0 is at (200, 180) and sparkle 40 starts
            // the next line at (200, 186).
            s.Rect.Place(0, 0, 14, 14, 200 + (sparkle % 40) * 20, 200 + (sparkle / 40) * 6 - 20, 0.5f, 0.5f);
            var si = s.AddComponent<Image>();
            si.Color = Color.Hex("#FFE08A"); si.CornerRadius = 7;
            sparkle++;
        }
    }
}

/// <summary>Changes what a live shop screen changes every frame: bars, timers, a spinning coin, a counter and the scroll position.</summary>
internal sealed class StressAnimator : Component
{
    /// <summary>
    /// Filled by StressScene.Build; the order matters because OnFrame derives each entry's speed or
    /// amount from its index.
    /// </summary>
    public readonly List<Image> Bars = new();
    public readonly List<Image> Timers = new();
    public readonly List<Label> Profits = new();
    public SceneObject? Spinner;
    public Label? Counter;
    public ScrollView? Scroll;
    /// <summary>
    /// Running sum behind the counter and the profits. It is a double so that small per-frame
    /// additions are not lost to rounding as quickly as in a float.
    /// </summary>
    private double total;
    private float sinceProfit;

    protected override void OnFrame()
    {
        float t = (float)Time.GameTime;
        // The remainder makes a sawtooth from 0 up to just under 1. Speeds differ per row so the
        // bars drift apart: bar 0 fills in about 3.3 seconds, bar 19 at 1.25 fills a second in
        // 0.8.
        for (int i = 0; i < Bars.Count; i++) Bars[i].FillAmount = (t * (0.3f + i * 0.05f)) % 1f;
        for (int i = 0; i < Timers.Count; i++) Timers[i].FillAmount = (t * (0.2f + i * 0.03f)) % 1f;
        // A quarter turn a second, wrapped to stay below 360, so one full turn takes 4 seconds.
        if (Spinner != null) Spinner.Rect.Rotation = t * 90f % 360f;
        // The list drifts up and down so clipping and off-screen rows are part of every measurement.
        if (Scroll != null) Scroll.NormalizedPosition = 0.5f + 0.5f * MathF.Cos(t * 0.4f);
        // Scaled by frame time, so the sum grows by about 1234.5 a second at any frame rate and
        // the counter's number changes on nearly every frame.
        total += Time.DeltaTime * 1234.5;
        if (Counter != null) Counter.Text = ((long)total).ToString(CultureInfo.InvariantCulture);
        sinceProfit += Time.DeltaTime;
        // Profit labels change together about twice a second, which puts a burst of text changes
        // on one frame between quieter ones. The timer restarts from zero, so time past the half
        // second is dropped.
        if (sinceProfit >= 0.5f)
        {
            sinceProfit = 0;
            // Row i shows (i + 1) tenths of the total: at 1000, row 0 reads $100 and row 19 reads
            // $2000.
            for (int i = 0; i < Profits.Count; i++)
                Profits[i].Text = "$" + ((long)(total * (i + 1) / 10)).ToString(CultureInfo.InvariantCulture);
        }
    }
}
