using System.Globalization;
using System.Text.Json;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The options for players who need them, kept in the prefs like the other settings: colour-blind friendly
/// colours and marks, reduced motion, high contrast, and how long the hint layer's notices stay. Each takes
/// effect on every screen at once, through the engine's <see cref="Look"/>.
/// </summary>
public static partial class GameSettings
{
    public const string ColourBlindKey = "settingsColourBlind";
    public const string ReduceMotionKey = "settingsReduceMotion";
    public const string HighContrastKey = "settingsHighContrast";
    public const string NoticeSecondsKey = "settingsNoticeSeconds";

    /// <summary>The notice times offered, in seconds; 0 leaves each notice its own.</summary>
    public static readonly IReadOnlyList<int> NoticeTimes = [0, 5, 10, 20];

    /// <summary>Colours the common colour-vision deficiencies tell apart, and a mark wherever colour alone told something.</summary>
    public static bool ColourBlind
    {
        get => Prefs.GetInt(ColourBlindKey, 0) != 0;
        set => Set(ColourBlindKey, value ? 1 : 0);
    }

    /// <summary>Nothing spins, slides, swells or glides; panels and notices appear at once.</summary>
    public static bool ReduceMotion
    {
        get => Prefs.GetInt(ReduceMotionKey, 0) != 0;
        set => Set(ReduceMotionKey, value ? 1 : 0);
    }

    /// <summary>Flat, solid faces and text in colours that stand out from them.</summary>
    public static bool HighContrast
    {
        get => Prefs.GetInt(HighContrastKey, 0) != 0;
        set => Set(HighContrastKey, value ? 1 : 0);
    }

    /// <summary>How long a notice of the hint layer stays, in seconds: one of <see cref="NoticeTimes"/>; 0 leaves each its own.</summary>
    public static int NoticeSeconds
    {
        get
        {
            int stored = Prefs.GetInt(NoticeSecondsKey, 0);
            return NoticeTimes.Contains(stored) ? stored : 0;
        }
        set => Set(NoticeSecondsKey, NoticeTimes.Contains(value) ? value : 0);
    }

    /// <summary>The next notice time after the current one, round the list.</summary>
    public static int NextNoticeSeconds()
    {
        int i = ((IList<int>)NoticeTimes).IndexOf(NoticeSeconds);
        return NoticeTimes[(i + 1) % NoticeTimes.Count];
    }

    /// <summary>How long a notice made to stay <paramref name="made"/> seconds stays: the player's time, never less than its own.</summary>
    public static float NoticeStay(float made) => NoticeSeconds == 0 ? made : MathF.Max(made, NoticeSeconds);

    /// <summary>What the notice time reads as in the settings.</summary>
    public static string NoticeSecondsText(int seconds) =>
        seconds == 0 ? "Standard" : seconds.ToString(CultureInfo.InvariantCulture) + " s";

    private static void ApplyLook()
    {
        Look.ReduceMotion = ReduceMotion;
        bool colourBlind = ColourBlind;
        var (colours, pictures) = AccessibleLook.For(colourBlind, HighContrast);
        Look.Swap(colours, pictures, colourBlind ? AccessibleLook.Hatched : null);
        Look.HatchDisabled = colourBlind;
    }
}

/// <summary>
/// The looks for the colour-blind and high-contrast options, from content: palettes that name the colours they
/// change (content/ui/palette-colourblind.json, palette-contrast.json and, for both at once,
/// palette-contrast-colourblind.json over the two), pictures of the same names in ui/colourblind/, ui/contrast/
/// and ui/contrast-colourblind/ (tools/make-ui.sh draws them), and the gray faces hatched for the colour-blind.
/// </summary>
public static class AccessibleLook
{
    public const string ColourBlindPalette = "ui/palette-colourblind.json";
    public const string ContrastPalette = "ui/palette-contrast.json";
    public const string BothPalette = "ui/palette-contrast-colourblind.json";
    public const string ColourBlindFolder = "ui/colourblind", ContrastFolder = "ui/contrast", BothFolder = "ui/contrast-colourblind";

    /// <summary>
    /// The gray faces, which say a press cannot be afforded or taken now: hatched in the colour-blind look, so that
    /// is not told by their colour alone.
    /// </summary>
    public static readonly IReadOnlyList<string> Hatched = [Theme.GrayButton, Theme.GrayUnlock];

    private static readonly object gate = new();
    private static readonly Dictionary<(bool, bool, string), (Dictionary<Color, Color>, Dictionary<string, string>)> made = new();

    /// <summary>What changes for the options: each palette colour to its own in the option's palette, each picture to its own.</summary>
    public static (IReadOnlyDictionary<Color, Color>? Colours, IReadOnlyDictionary<string, string>? Pictures) For(bool colourBlind, bool highContrast)
    {
        if (!colourBlind && !highContrast) return (null, null);
        lock (gate)
        {
            var key = (colourBlind, highContrast, Content.Root);
            if (!made.TryGetValue(key, out var look)) made[key] = look = Make(colourBlind, highContrast);
            return look;
        }
    }

    /// <summary>The palette's names and colours for the options, the plain palette where the option's names none.</summary>
    public static Dictionary<string, Color> Palette(bool colourBlind, bool highContrast)
    {
        var names = Read("ui/palette.json");
        if (colourBlind) Over(names, Read(ColourBlindPalette));
        if (highContrast) Over(names, Read(ContrastPalette));
        if (colourBlind && highContrast) Over(names, Read(BothPalette));
        return names;
    }

    private static (Dictionary<Color, Color>, Dictionary<string, string>) Make(bool colourBlind, bool highContrast)
    {
        var plain = Read("ui/palette.json");
        var chosen = Palette(colourBlind, highContrast);
        var colours = new Dictionary<Color, Color>();
        foreach (var (name, was) in plain)
        {
            var to = chosen[name];
            // Colours are swapped by value: a colour two names share keeps the first name's swap.
            if (to != was) colours.TryAdd(was with { A = 255 }, to);
        }

        var pictures = new Dictionary<string, string>(StringComparer.Ordinal);
        var folders = new List<string>();
        if (colourBlind && highContrast) folders.Add(BothFolder);
        if (highContrast) folders.Add(ContrastFolder);
        if (colourBlind) folders.Add(ColourBlindFolder);
        var ui = Path.Combine(Content.Root, "ui");
        if (Directory.Exists(ui))
        {
            foreach (var file in Directory.EnumerateFiles(ui, "*.png"))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                foreach (var folder in folders)
                {
                    if (!File.Exists(Path.Combine(Content.Root, folder, name + ".png"))) continue;
                    pictures["ui/" + name] = folder + "/" + name;
                    break;
                }
            }
        }
        return (colours, pictures);
    }

    private static void Over(Dictionary<string, Color> names, Dictionary<string, Color> changes)
    {
        foreach (var (name, colour) in changes) names[name] = colour;
    }

    private static Dictionary<string, Color> Read(string path)
    {
        var map = new Dictionary<string, Color>(StringComparer.Ordinal);
        var text = Content.ReadText(path);
        if (text == null) return map;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var prop in doc.RootElement.EnumerateObject())
                if (prop.Value.ValueKind == JsonValueKind.String && Color.TryParseHex(prop.Value.GetString(), out var c)) map[prop.Name] = c;
        }
        catch (JsonException e) { Log.Warn($"{path} is not a palette ({e.Message}); its look keeps the plain colours."); }
        return map;
    }
}

/// <summary>The settings tab's Accessibility rows: each button shows its option's state and steps it.</summary>
public sealed record AccessibilityControls((Button Button, Label Text) ColourBlind, (Button Button, Label Text) ReduceMotion,
    (Button Button, Label Text) HighContrast, (Button Button, Label Text) NoticeTime);

/// <summary>Keeps the Accessibility rows showing the options, and steps an option when its button is pressed.</summary>
public sealed class AccessibilitySettings : Component
{
    public AccessibilityControls controls = null!;
    private int shown = -1;

    protected override void OnCreate()
    {
        var c = controls;
        c.ColourBlind.Button.OnClick.AddListener(() => GameSettings.ColourBlind = !GameSettings.ColourBlind);
        c.ReduceMotion.Button.OnClick.AddListener(() => GameSettings.ReduceMotion = !GameSettings.ReduceMotion);
        c.HighContrast.Button.OnClick.AddListener(() => GameSettings.HighContrast = !GameSettings.HighContrast);
        c.NoticeTime.Button.OnClick.AddListener(() => GameSettings.NoticeSeconds = GameSettings.NextNoticeSeconds());
    }

    protected override void OnFrame()
    {
        if (shown == GameSettings.Version) return;
        shown = GameSettings.Version;
        controls.ColourBlind.Text.Text = GameSettings.ColourBlind ? "On" : "Off";
        controls.ReduceMotion.Text.Text = GameSettings.ReduceMotion ? "On" : "Off";
        controls.HighContrast.Text.Text = GameSettings.HighContrast ? "On" : "Off";
        controls.NoticeTime.Text.Text = GameSettings.NoticeSecondsText(GameSettings.NoticeSeconds);
    }
}
