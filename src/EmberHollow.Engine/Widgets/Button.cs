namespace EmberHollow.Engine;

/// <summary>The listeners of a click, called in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // A listener may change the list (a pop-up rebinding itself); call the ones present at the click.
        foreach (var l in listeners.ToArray())
        {
            // Clicks arrive from the host outside the frame's guarded calls; a failing listener must not end the game.
            try { l(); }
            catch (Exception e) when (!World.RethrowComponentErrors) { Log.Error($"Click listener failed: {e}"); }
        }
    }
}

/// <summary>A clickable area; the engine routes pointer presses to the topmost one under the pointer.</summary>
public sealed class Button : Component
{
    public ClickEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>The image tinted for hover, pressed and disabled looks; usually the one on the same object.</summary>
    public Image? TargetImage { get; set; }
    public bool Hovered { get; internal set; }
    /// <summary>How the keyboard's and the gamepad's focus treats it (a dim that closes on a click takes none).</summary>
    public FocusRole FocusRole { get; set; } = FocusRole.Normal;
    public bool Pressed { get; internal set; }

    /// <summary>Clicks the button as a player would, if it can be clicked now.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }
}
