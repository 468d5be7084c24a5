/*
 * Turns input and on-screen widgets into log lines a window test can match. Attach adds a lasting
 * component whose callbacks log input as it arrives, while WidgetDump.Write logs the widgets once
 * per call.
 */
using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>Logs the focus calls and keys the game receives, so window tests can see them reach components.</summary>
internal sealed class InputProbe : Component
{
    protected override void OnFocus(bool hasFocus) =>
        Log.Info((hasFocus ? "Probe: focus regained" : "Probe: focus lost") + " at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));

    protected override void OnFrame()
    {
        if (Input.BackPressed) Log.Info("Probe: back pressed");
        // Codes 48 to 90 cover digits and capital letters, plus the seven codes between '9' and
        // 'A', so 59 logs as ';'.
        for (int k = '0'; k <= 'Z'; k++)
            if (Input.KeyPressed(k)) Log.Info("Probe: key " + (char)k);
        if (Input.KeyPressed(Input.Backspace)) Log.Info("Probe: key Backspace");
        if (Input.KeyPressed(Input.Enter)) Log.Info("Probe: key Enter");
        if (Input.TypedText.Length > 0) Log.Info("Probe: typed " + Input.TypedText);
    }

    public static void Attach()
    {
        var root = new SceneObject("InputProbe");
        root.AddComponent<InputProbe>();
        // Lets the probe go on logging when one scene replaces another.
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
        // Line feeds are escaped so that a multi-line label stays on one log line.
        foreach (var label in World.FindAll<Label>())
            if (label.IsActiveAndEnabled)
                Log.Info($"Widget label '{label.SceneObject.Name}': {label.Text.Replace("\n", "\\n")}");
        foreach (var button in World.FindAll<Button>())
        {
            if (!button.IsActiveAndEnabled) continue;
            // The logged point is the centre in canvas units, not window pixels: X 100 with width
            // 40 gives 120.
            var r = button.SceneObject.Rect.CanvasRect;
            Log.Info(string.Format(inv, "Widget button '{0}' at {1:0},{2:0} interactable {3}",
                button.SceneObject.Name, r.X + r.Width / 2, r.Y + r.Height / 2, button.Interactable));
        }
    }
}
