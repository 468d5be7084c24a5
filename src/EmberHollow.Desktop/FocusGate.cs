using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>
/// Turns the window's minimised state into the game's focus calls: lost once on minimising (frames stop),
/// regained once on restoring, and lost on closing unless it already was.
/// </summary>
public sealed class FocusGate
{
    public bool HasFocus { get; private set; } = true;

    /// <summary>Returns whether the game should run a frame now.</summary>
    public bool Update(bool minimised)
    {
        if (minimised)
        {
            if (HasFocus) { HasFocus = false; World.Focus(false); }
            return false;
        }
        if (!HasFocus) { HasFocus = true; World.Focus(true); }
        return true;
    }

    /// <summary>The window is closing: the focus-lost path saves, so it must run exactly once.</summary>
    public void Close()
    {
        if (!HasFocus) return;
        HasFocus = false;
        World.Focus(false);
    }
}
