using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>
/// Turns the window's minimised state into the game's focus calls: lost once on minimising (frames stop),
/// regained once on restoring. The close path asks it whether focus is already lost.
/// </summary>
public sealed class FocusGate
{
    public bool HasFocus { get; private set; } = true;

    /// <summary>Returns whether the game should run a frame now.</summary>
    public bool Update(bool minimised)
    {
        if (minimised)
        {
            if (HasFocus)
            {
                HasFocus = false;
                World.Focus(false);
                // No frame runs while minimised to write the prefs later, and the process may be ended there.
                Prefs.Save();
            }
            return false;
        }
        if (!HasFocus) { HasFocus = true; World.Focus(true); }
        return true;
    }

    /// <summary>The close path has told the game it lost focus.</summary>
    public void MarkClosed() => HasFocus = false;
}
