using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Desktop;

// TEMPORARY: stands in for engine pieces that are landing on another branch (markup runs, pointer routing,
// content paths, game boot). Replaced by the real calls once they are on main.
public readonly record struct TextRun(string Text, float Size, Color Color);

internal static class EngineSeams
{
    private static readonly Dictionary<Label, (int Version, Color Color, float Size, List<TextRun> Runs)> runs = new();

    public static IReadOnlyList<TextRun> Runs(Label label)
    {
        if (runs.TryGetValue(label, out var r) && r.Version == label.Version && r.Color == label.Color && r.Size == label.FontSize) return r.Runs;
        var list = new List<TextRun> { new(label.Text, label.FontSize, label.Color) };
        runs[label] = (label.Version, label.Color, label.FontSize, list);
        return list;
    }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
    public static string PicturePath(string name) => Path.Combine(ContentRoot, name + ".png");

    public static void PointerMove(Vector2 p) { }
    public static void PointerDown(Vector2 p) { }
    public static void PointerUp(Vector2 p)
    {
        Button? top = null;
        foreach (var b in World.FindAll<Button>())
            if (b.IsActiveAndEnabled && b.Interactable && b.SceneObject.Rect.CanvasRect.Contains(p)) top = b;
        top?.Click();
    }
    public static void PointerWheel(Vector2 p, float notches) { }

    public static void StartGame(string? dataDirectory, string scene)
    {
        var dir = dataDirectory ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "EmberHollow");
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        Log.OpenFile(Path.Combine(dir, "log.txt"));
        Scenes.Load(scene);
    }

    public static void CloseGame() => Log.CloseFile();
}
