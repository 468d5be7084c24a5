using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>Logs the focus calls the game receives, so window tests can see the close path reach components.</summary>
internal sealed class FocusProbe : Component
{
    protected override void OnFocus(bool hasFocus) => Log.Info(hasFocus ? "Focus probe: focus regained" : "Focus probe: focus lost");

    public static void Attach()
    {
        var root = new SceneObject("FocusProbe");
        root.AddComponent<FocusProbe>();
        root.KeepAcrossLoads();
        World.AddRoot(root);
    }
}

/// <summary>Writes the visible labels and buttons to the log, for the window tests to read.</summary>
internal static class WidgetDump
{
    public static void Write()
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var label in World.FindAll<Label>())
            if (label.IsActiveAndEnabled)
                Log.Info($"Widget label '{label.SceneObject.Name}': {label.Text.Replace("\n", "\\n")}");
        foreach (var button in World.FindAll<Button>())
        {
            if (!button.IsActiveAndEnabled) continue;
            var r = button.SceneObject.Rect.CanvasRect;
            Log.Info(string.Format(inv, "Widget button '{0}' at {1:0},{2:0} interactable {3}",
                button.SceneObject.Name, r.X + r.Width / 2, r.Y + r.Height / 2, button.Interactable));
        }
    }
}
