using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

/// <summary>The main scene running in this process, drawn by the real renderer into a real window (540x960 unless asked).</summary>
internal sealed class InProcessWindow : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "eh-window-" + Guid.NewGuid().ToString("N"));
    private readonly Textures textures;
    private readonly FontLibrary fonts;

    public FontLibrary Fonts => fonts;

    public HeadlessGame Game { get; }
    public Renderer Renderer { get; }

    public int Width { get; }
    public int Height { get; }

    /// <param name="probe">Decides whether the game is online; unset, the test process's closed loopback port.</param>
    /// <param name="settings">More settings overrides, made before the scene loads.</param>
    public InProcessWindow(string title, int width = 540, int height = 960, IConnectivityProbe? probe = null, Action? settings = null)
    {
        Width = width;
        Height = height;
        Game = HeadlessGame.Start(dataDir, MainScene.Name, new GameOptions
        {
            Probe = probe,
            BeforeSceneLoad = () =>
            {
                Settings.Override("ntpHost", "127.0.0.1");
                Settings.Override("ntpPort", "9");
                settings?.Invoke();
            },
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, title);
        // As the window's host does: the canvas takes the window's shape before the frames that arrange it.
        RectTransform.FitCanvas(width, height);
        Assert.True(Raylib.IsWindowReady(), "no window");
        textures = new Textures(Content.PicturePath);
        fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        Renderer = new Renderer(textures, fonts);
    }

    /// <summary>Draws a frame and reads it back as 0xRRGGBB pixels; written to <paramref name="saveTo"/> as well when given.</summary>
    public int[] Grab(string? saveTo = null)
    {
        Raylib.BeginDrawing();
        Renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var image = Raylib.LoadImageFromScreen();
        Renderer.Present();
        Raylib.PollInputEvents();
        try
        {
            if (saveTo != null) Raylib.ExportImage(image, saveTo);
            return Pixels.Of(image);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight);
        Renderer.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        Game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
