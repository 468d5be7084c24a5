using EmberHollow.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace EmberHollow.Desktop;

/// <summary>
/// What a second start on a data folder shows instead of the game: a small window that says the game is already
/// open with this save, until the player closes it, presses a key or clicks. The game itself never starts, so
/// nothing of the first game's folder is read or written.
/// </summary>
internal static class AlreadyOpenWindow
{
    private const int Width = 640, Height = 200;
    private const string Hint = "Close this window and go back to the game that is open.";

    /// <summary>Tells stderr and the window; returns the exit code of a refused start.</summary>
    public static int Show(DesktopOptions options, string folder)
    {
        Console.Error.WriteLine($"{DataFolderLock.AlreadyOpenMessage}: another Ember Hollow holds the data directory {folder}");
        using (var check = DisplayCheck.Connect(out var problem))
        {
            if (problem != null)
            {
                Console.Error.WriteLine(problem);
                return DataFolderLock.AlreadyOpenExitCode;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitWindow(Width, Height, "Ember Hollow");
        }
        if (!Raylib.IsWindowReady()) return DataFolderLock.AlreadyOpenExitCode;
        Raylib.SetTargetFPS(30);
        int frames = 0;
        int? framesToRun = options.FramesToRun;
        string shownFolder = Fit(folder, 18, Width - 40);
        while (!Raylib.WindowShouldClose())
        {
            frames++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(43, 30, 22, 255));
            Raylib.DrawText(DataFolderLock.AlreadyOpenMessage, 20, 40, 28, new Color(255, 222, 150, 255));
            Raylib.DrawText(shownFolder, 20, 96, 18, new Color(230, 214, 190, 255));
            Raylib.DrawText(Hint, 20, 140, 18, new Color(230, 214, 190, 255));
            bool last = framesToRun is int n && frames >= n;
            if (last && options.ScreenshotPath != null) WriteScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();
            if (last || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
        }
        Raylib.CloseWindow();
        return DataFolderLock.AlreadyOpenExitCode;
    }

    // A long folder keeps its end, which names it best.
    private static string Fit(string text, int size, int width)
    {
        if (Raylib.MeasureText(text, size) <= width) return text;
        for (int cut = 1; cut < text.Length; cut++)
        {
            string shorter = "..." + text[cut..];
            if (Raylib.MeasureText(shorter, size) <= width) return shorter;
        }
        return text;
    }

    private static void WriteScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Console.WriteLine(ok ? $"Screenshot written to {full}" : $"Could not write the screenshot to {full}");
    }
}
