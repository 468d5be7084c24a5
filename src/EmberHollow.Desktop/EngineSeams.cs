/*
 * Gives the window host one static surface for label text, content paths, pointer input and the
 * game's start and end. StartGame picks the data directory, opens the log in it and loads a scene;
 * CloseGame saves the prefs and closes the log. Pointer input acts on release alone: PointerUp
 * clicks a button under the point, while move, down and wheel do nothing.
 */
using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Desktop;

// TEMPORARY: stands in for engine pieces that are landing on another branch (markup runs, pointer routing,
// content paths, game boot). Replaced by the real calls once they are on main.
public readonly record struct TextRun(string Text, float Size, Color Color);

internal static class EngineSeams
{
    /// <summary>
    /// One entry per label, holding the version, colour and size its runs were built from, so a
    /// stale entry can be recognised and overwritten.
    /// </summary>
    private static readonly Dictionary<Label, (int Version, Color Color, float Size, List<TextRun> Runs)> runs = new();

    public static IReadOnlyList<TextRun> Runs(Label label)
    {
        // Colour and size are copied into the run, so both must match as well as the version; an
        // unchanged label gets the same list back without allocating.
        if (runs.TryGetValue(label, out var r) && r.Version == label.Version && r.Color == label.Color && r.Size == label.FontSize) return r.Runs;
        var list = new List<TextRun> { new(label.Text, label.FontSize, label.Color) };
        runs[label] = (label.Version, label.Color, label.FontSize, list);
        return list;
    }

    public static string ContentRoot => Content.Root;
    public static string PicturePath(string name) => Content.PicturePath(name);

    public static void PointerMove(Vector2 p) { }
    public static void PointerDown(Vector2 p) { }
    public static void PointerUp(Vector2 p)
    {
        Button? top = null;
        // The loop does not stop at a hit: where buttons overlap, the last match in FindAll's
        // order gets the click.
        foreach (var b in World.FindAll<Button>())
            if (b.IsActiveAndEnabled && b.Interactable && b.SceneObject.Rect.CanvasRect.Contains(p)) top = b;
        top?.Click();
    }
    public static void PointerWheel(Vector2 p, float notches) { }

    public static void StartGame(string? dataDirectory, string scene)
    {
        // Must come before the log opens, since the log's path is read from DataDirectory; null
        // leaves the directory as it is.
        if (dataDirectory != null) DataDirectory.Set(dataDirectory);
        Log.OpenFile(Path.Combine(DataDirectory.Path, "log.txt"));
        // An existing registration wins, and any other unregistered name goes to Scenes.Load
        // unchanged.
        if (!Scenes.IsRegistered(scene) && scene == "Placeholder") Scenes.Register(scene, BuildPlaceholder);
        Scenes.Load(scene);
    }

    private static void BuildPlaceholder(SceneObject root)
    {
        root.AddComponent<Image>().Color = Color.Hex("#3B2314");
        var title = new SceneObject("Title", root);
        title.Rect.TopStrip(200, 160);
        var tl = title.AddComponent<Label>();
        tl.Text = "Ember Hollow"; tl.FontSize = 120; tl.Color = Color.Hex("#FFD77A"); tl.Alignment = TextAlign.Center; tl.Font = "title";
        var spin = new SceneObject("Spinner", root);
        spin.Rect.Place(0.5f, 0.45f, 300, 300);
        spin.AddComponent<Image>().Picture = "ui/coin";
        var status = new SceneObject("Status", root);
        status.Rect.TopStrip(1250, 100);
        var sl = status.AddComponent<Label>();
        sl.Text = "Not clicked yet"; sl.FontSize = 56; sl.Color = Color.Hex("#FFF4DC"); sl.Alignment = TextAlign.Center;
        var buttonObject = new SceneObject("Button", root);
        buttonObject.Rect.Place(0.5f, 0.8f, 500, 160);
        var bi = buttonObject.AddComponent<Image>();
        bi.Picture = "ui/button_yellow"; bi.SliceBorder = 30;
        var button = buttonObject.AddComponent<Button>();
        var caption = new SceneObject("Caption", buttonObject);
        caption.Rect.Stretch();
        var cl = caption.AddComponent<Label>();
        cl.Text = "Press me"; cl.FontSize = 60; cl.Alignment = TextAlign.Center; cl.Font = "bold";
        int clicks = 0;
        // The count is raised before the plural is chosen: "Clicked 1 time", then "Clicked 2
        // times".
        button.OnClick.AddListener(() => sl.Text = "Clicked " + (++clicks) + (clicks == 1 ? " time" : " times"));
        root.AddComponent<Spin>().Target = spin;
    }

    private sealed class Spin : Component
    {
        public SceneObject? Target;
        /// <summary>
        /// Computed from the clock, not added up per frame, so frame rate does not change the
        /// speed: 7 seconds gives 420 % 360 = 60.
        /// </summary>
        protected override void OnFrame() { if (Target != null) Target.Rect.Rotation = (float)(Time.GameTime * 60 % 360); }
    }

    public static void CloseGame()
    {
        Prefs.Save();
        Log.CloseFile();
    }
}
