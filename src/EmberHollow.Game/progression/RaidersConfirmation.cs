using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The question before a raiders claim, on the top layer: what the claim keeps, what it resets and the boost it
/// brings. Asked only while the player keeps it switched on in the settings; switched off, the claim button
/// claims at once as it always has.
/// </summary>
public static class RaidersConfirmation
{
    public const string Kept = "Kept: your gems, your items and what you wear, the 2x boost, and every raider you claim.";
    public const string Reset = "Reset: coins, every line's level, manager and milestones, and every upgrade.";

    /// <summary>What the claim button does: asks first when the player wants that, else claims.</summary>
    public static void Press(PrestigeManager prestige)
    {
        var data = InGameManager.instance?.data;
        var layer = TopLayer.Current;
        if (!GameSettings.ConfirmRaiders || layer == null || data == null || !PrestigeManager.CanClaim(data))
        {
            prestige.ClaimPrestige();
            return;
        }
        Ask(layer, prestige, data);
    }

    /// <summary>The boost after claiming the pending raiders, as the claim computes it.</summary>
    public static LargeNumber BoostAfterClaim(GameData data) =>
        1 + (data.claimedRaiders + data.raiders) * data.prestigeMultiplierPerRaider;

    private static void Ask(TopLayer layer, PrestigeManager prestige, GameData data)
    {
        var c = Kit.Ask(layer, "RaidersConfirmation", "Claim Raiders?", 900, 980,
            ("Claim", Theme.GreenButton), prestige.ClaimPrestige, "Cancel");
        var gain = Theme.Label("Gain", c, "You gain " + Notation.NotateNumberAndText(data.raiders, 3) + " raiders.",
            Theme.BodySize + 6, Theme.Text, TextAlign.Center, Theme.BoldFont, wrap: true);
        gain.SceneObject.Rect.TopStrip(0, 80, 10, 10);
        var boost = Theme.Label("NewBoost", c, "Raider boost: " + Notation.NotateNumberAndText(data.prestigeMultiplier, 3)
            + " x profit  to  " + Notation.NotateNumberAndText(BoostAfterClaim(data), 3) + " x profit",
            Theme.BodySize, Theme.Colour("gold_dark"), TextAlign.Center, Theme.BoldFont, wrap: true);
        boost.SceneObject.Rect.TopStrip(90, 110, 10, 10);
        Theme.Label("Kept", c, Kept, Theme.BodySize, Theme.Text, TextAlign.Left, Theme.BodyFont, wrap: true)
            .SceneObject.Rect.TopStrip(220, 150, 10, 10);
        Theme.Label("Reset", c, Reset, Theme.BodySize, Theme.Colour("red_dark"), TextAlign.Left, Theme.BodyFont, wrap: true)
            .SceneObject.Rect.TopStrip(380, 150, 10, 10);
    }
}
