using EmberHollow.Desktop;
using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Bench;

/// <summary>
/// A real raylib window for the drawing benchmarks (run under Xvfb on a machine without a display), with the
/// game's pictures and fonts loaded as the window's host loads them. Renderers made for it are the caller's
/// to dispose, before the window.
/// </summary>
public sealed class BenchWindow : IDisposable
{
    private readonly bool fitsCanvas;

    public Textures Textures { get; }
    public FontLibrary Fonts { get; }

    /// <param name="fitCanvas">Lay the canvas out for the window's shape, as the host does (a wide window gets its wide layout).</param>
    public BenchWindow(int width, int height, bool fitCanvas)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "Ember Hollow bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run under xvfb-run -a.");
        Raylib.SetTargetFPS(0);
        fitsCanvas = fitCanvas;
        if (fitCanvas) RectTransform.FitCanvas(width, height);
        Textures = new Textures(Content.PicturePath);
        Fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), Textures.Atlas);
    }

    public Renderer NewRenderer() => new(Textures, Fonts);

    public void Dispose()
    {
        Fonts.Dispose();
        Textures.Dispose();
        Raylib.CloseWindow();
        if (fitsCanvas) RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight);
    }

    /// <summary>The value a fraction <paramref name="q"/> of the way up the sorted values (0.5: the median).</summary>
    public static double Quantile(List<double> values, double q)
    {
        var sorted = values.Order().ToList();
        return sorted[(int)Math.Round(q * (sorted.Count - 1))];
    }
}
