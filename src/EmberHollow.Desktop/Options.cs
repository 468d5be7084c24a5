using System.Globalization;

namespace EmberHollow.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    public const int DefaultScreenshotFrames = 120;

    public string? DataDirectory { get; private set; }
    public string? Scene { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int? Frames { get; private set; }
    private int? width, height;
    public int Width => width ?? WindowPlacement.DefaultWidth;
    public int Height => height ?? WindowPlacement.DefaultHeight;
    /// <summary>The window size given on the command line (either side given), or null to choose one.</summary>
    public (int W, int H)? AskedSize => width != null || height != null ? (Width, Height) : null;
    public bool ShowHelp { get; private set; }
    /// <summary>The game's log lines go to stdout as well as to the log file.</summary>
    public bool Verbose { get; private set; }

    // Hidden options for the window tests and the frame-rate measurements.
    public bool DumpWidgets { get; private set; }
    /// <summary>Logs focus calls, the back key and letter and digit keys as the game sees them.</summary>
    public bool Probe { get; private set; }
    public bool ReportFps { get; private set; }
    /// <summary>Draws as fast as the machine allows, to measure headroom above the target rate.</summary>
    public bool Unthrottled { get; private set; }

    /// <summary>Frames to run before leaving, or null to run until the window is closed.</summary>
    public int? FramesToRun => Frames ?? (ScreenshotPath != null ? DefaultScreenshotFrames : null);

    public const string Usage =
        """
        Usage: EmberHollow [options]
          --data-dir DIR      where saves, preferences and the log live (default: the user's data directory)
          --scene NAME        the scene to open first (the scenes are listed below)
          --screenshot PATH   write a PNG of the window after --frames frames, then close
          --frames N          frames to run before closing (default 120 with --screenshot)
          --width W           window width in pixels (default: the last run's, or one that fits the screen)
          --height H          window height in pixels (default: likewise)
          --verbose           write the game's log lines to stdout too (they always go to logs/game.log)
          --help              show this text

        Exit codes: 0 the game closed normally; 1 the game failed (no display, say); 2 a bad option or data
        directory; 3 Ember Hollow is already open with this save (another game holds the data directory).
        """;

    /// <summary>The scenes a player may open with --scene, with what each one is.</summary>
    public static readonly IReadOnlyList<(string Name, string About)> Scenes =
    [
        (EmberHollow.Game.LoadingScene.Name, "the loading screen, then the shop (the default)"),
        (EmberHollow.Game.MainScene.Name, "the shop itself, without the loading screen"),
        (EmberHollow.Game.Prototype.PrototypeScene.Name, "the small clicker prototype"),
        (EmberHollow.Game.PlaceholderScene.Name, "a title, a turning coin and a button: the window's smoke test"),
        (StressScene.Name, "a busy screen for measuring the frame rate"),
    ];

    /// <summary>The help: the options, then the scenes.</summary>
    public static string Help()
    {
        var text = new System.Text.StringBuilder(Usage).Append("\n\nScenes:");
        foreach (var (name, about) in Scenes) text.Append('\n').Append("  ").Append(name.PadRight(18)).Append(' ').Append(about);
        return text.ToString();
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the player on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--verbose" or "-v": o.Verbose = true; break;
                case "--data-dir": o.DataDirectory = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--frames": o.Frames = PositiveInt(a, Value()); break;
                case "--width": o.width = PositiveInt(a, Value()); break;
                case "--height": o.height = PositiveInt(a, Value()); break;
                case "--dump-widgets": o.DumpWidgets = true; break;
                case "--probe": o.Probe = true; break;
                case "--report-fps": o.ReportFps = true; break;
                case "--unthrottled": o.Unthrottled = true; break;
                default: throw new FormatException($"Unknown option {a}.");
            }
        }
        return o;
    }

    private static int PositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new FormatException($"{option} needs a positive whole number, not '{text}'.");
        return v;
    }
}
