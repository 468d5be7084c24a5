using EmberHollow.Engine;
using Raylib_cs;

namespace EmberHollow.Desktop;

/// <summary>The mouse cursor: a pointing hand over anything clickable, the arrow elsewhere. Raylib is asked only on a change.</summary>
internal sealed class PointerCursor(bool logChanges)
{
    private bool hand;

    /// <summary>Whether the pointer is over a button that takes a press now.</summary>
    public static bool WantsHand => Pointer.HoveredButton != null;

    public void Update()
    {
        bool want = WantsHand;
        if (want == hand) return;
        hand = want;
        Raylib.SetMouseCursor(want ? MouseCursor.PointingHand : MouseCursor.Default);
        if (logChanges) Log.Info(want ? "Probe: cursor hand" : "Probe: cursor arrow");
    }
}
