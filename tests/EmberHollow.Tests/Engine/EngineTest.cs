/*
 * Resets the engine's static state before each derived test and again in Dispose, so that one
 * test's scene, preferences or settings do not reach the next. The data directory is set before
 * Prefs and Settings reload, so that they read from the new one.
 */
using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

/// <summary>A fresh world and an empty data directory of its own for each test; component errors fail the test.</summary>
public abstract class EngineTest : IDisposable
{
    protected string DataDir { get; }

    protected EngineTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "eh-test-" + Guid.NewGuid().ToString("N"));
        World.Reset();
        RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight);
        World.RethrowComponentErrors = true;
        Log.ToConsole = false;
        DataDirectory.Set(DataDir);
        Prefs.Reload();
        Settings.Reload();
    }

    protected static void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++) World.Frame(seconds);
    }

    public virtual void Dispose()
    {
        World.Reset();
        World.RethrowComponentErrors = false;
        // The log file is closed before the directory is deleted, as an open file can block the
        // deletion.
        Log.CloseFile();
        Prefs.Reload();
        Settings.Reload();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
