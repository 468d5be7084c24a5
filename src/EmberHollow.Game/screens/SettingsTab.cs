using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The settings tab's controls: each button flips or steps its setting and shows the state it is in; the save
/// buttons export, import and delete the save, the last two after a question on the top layer.
/// </summary>
public sealed class SettingsTab : Component, IPanelController
{
    public SettingsControls controls = null!;
    public InGameManager manager = null!;
    public TopLayer topLayer = null!;

    public const string NoSoundText = "No sound device";

    private int shownVersion = -1;
    private float shownVolume = -1;
    private bool shownMuted, shownFullscreen, shownDevice;

    /// <summary>The tab's controls, the game manager whose save its buttons keep, and the top layer for the delete question.</summary>
    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        controls = ((SettingsTabParts)parts).Controls;
        manager = binding.Manager;
        topLayer = binding.Top;
        Wire();
    }

    private void Wire()
    {
        var c = controls;
        c.Notation.Button.OnClick.AddListener(() => GameSettings.ScientificNotation = !GameSettings.ScientificNotation);
        c.TextScale.Button.OnClick.AddListener(() => GameSettings.TextScalePercent = GameSettings.NextTextScale());
        c.FrameMeter.Button.OnClick.AddListener(() => GameSettings.ShowFrameMeter = !GameSettings.ShowFrameMeter);
        c.Fullscreen.Button.OnClick.AddListener(() => GameWindow.Fullscreen = !GameWindow.Fullscreen);
        c.VolumeDown.OnClick.AddListener(() => Sound.Volume = StepVolume(Sound.Volume, -1));
        c.VolumeUp.OnClick.AddListener(() => Sound.Volume = StepVolume(Sound.Volume, +1));
        c.Mute.Button.OnClick.AddListener(() => Sound.Muted = !Sound.Muted);
        c.ConfirmRaiders.Button.OnClick.AddListener(() => GameSettings.ConfirmRaiders = !GameSettings.ConfirmRaiders);
        c.Export.OnClick.AddListener(() => Say(SaveTransfer.Export(manager)));
        c.Import.OnClick.AddListener(() => SaveTransfer.AskToImport(manager, topLayer, SaveTransfer.ImportPath, Say));
        c.Delete.OnClick.AddListener(AskToDelete);
    }

    /// <summary>The volume one step of ten percent up or down, kept within 0 and 1.</summary>
    public static float StepVolume(float volume, int direction) =>
        Math.Clamp(MathF.Round(volume * 10 + direction) / 10f, 0f, 1f);

    // The window is there by the time the tab is first shown, not when the scene is built.
    protected override void OnCreate()
    {
        if (controls != null) controls.Fullscreen.Button.Interactable = GameWindow.IsAvailable;
    }

    protected override void OnFrame()
    {
        if (controls == null) return; // a tab shown in a scene that handed it nothing is only a frame
        // Formatted only when a setting changed: the tab stays cheap while it is open.
        if (shownVersion != GameSettings.Version)
        {
            shownVersion = GameSettings.Version;
            controls.Notation.Text.Text = GameSettings.ScientificNotation ? "Scientific" : "Named";
            controls.TextScale.Text.Text = GameSettings.TextScalePercent.ToString(CultureInfo.InvariantCulture) + " %";
            controls.FrameMeter.Text.Text = GameSettings.ShowFrameMeter ? "Shown" : "Hidden";
            controls.ConfirmRaiders.Text.Text = GameSettings.ConfirmRaiders ? "On" : "Off";
        }
        float volume = Sound.Volume;
        bool muted = Sound.Muted, fullscreen = GameWindow.Fullscreen, device = Sound.Output != null;
        if (volume != shownVolume || muted != shownMuted || fullscreen != shownFullscreen || device != shownDevice)
        {
            shownVolume = volume;
            shownMuted = muted;
            shownFullscreen = fullscreen;
            shownDevice = device;
            controls.Volume.Text = MathF.Round(volume * 100).ToString(CultureInfo.InvariantCulture) + " %";
            // Without a device (or with sound switched off in the settings file) nothing can be heard: it says so.
            controls.Mute.Text.Text = !device ? NoSoundText : muted ? "Muted" : "Sound on";
            controls.Fullscreen.Text.Text = !GameWindow.IsAvailable ? "No window" : fullscreen ? "On" : "Off";
        }
    }

    private void Say(SaveTransfer.Result result)
    {
        controls.SaveMessage.Text = result.Message;
        if (!result.Ok) Sound.Play(Sound.Refused);
    }

    private void AskToDelete()
    {
        // Losing the game must take a deliberate click: Keep is the primary button, and Enter keeps.
        var c = Kit.Ask(topLayer, "DeleteSaveQuestion", "Delete Save?", 860, 640,
            ("Delete", Theme.GrayButton), () => Say(SaveTransfer.DeleteAll(manager)), "Keep", keepIsDefault: true);
        Theme.Label("Warning", c, "Your coins, levels, gems, items and raiders will be gone, and a new game begins. "
            + "Export first to keep a copy.", Theme.BodySize, Theme.Text, TextAlign.Center, Theme.BodyFont, wrap: true)
            .SceneObject.Rect.TopStrip(0, 220, 10, 10);
    }
}
