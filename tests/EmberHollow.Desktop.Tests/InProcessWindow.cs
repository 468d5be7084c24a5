using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

/// <summary>The main scene running in this process, drawn by the real renderer into a real 540x960 window.</summary>
internal sealed class InProcessWindow : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "eh-window-" + Guid.NewGuid().ToString("N"));
    private readonly Textures textures;
    private readonly FontLibrary fonts;

    public HeadlessGame Game { get; }
    public Renderer Renderer { get; }

    /// <param name="probe">Decides whether the game is online; unset, the test process's closed loopback port.</param>
    /// <param name="settings">More settings overrides, made before the scene loads.</param>
    public InProcessWindow(string title, IConnectivityProbe? probe = null, Action? settings = null)
    {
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
        Raylib.InitWindow(540, 960, title);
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
        Raylib.EndDrawing();
        try
        {
            if (saveTo != null) Raylib.ExportImage(image, saveTo);
            return Pixels.Of(image);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        Renderer.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        Game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
