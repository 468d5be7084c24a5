using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The raiders screen: turns the run's earnings into pending raiders and, on a claim, banks them as a
/// permanent profit boost and starts a new run.
/// </summary>
public sealed class PrestigeManager : Component, IPanelController
{
    /// <summary>Cumulative coins that make one raider.</summary>
    public static readonly LargeNumber RaiderDivisor = GameSession.RaiderDivisor;
    /// <summary>A claim needs strictly more cumulative coins than this.</summary>
    public static readonly LargeNumber ClaimThreshold = GameSession.ClaimThreshold;
    /// <summary>Each claim must bring at least this much more, in proportion to what was claimed before.</summary>
    public static readonly LargeNumber GrowthFactor = GameSession.GrowthFactor;

    public string greenButtonSprite = "ui/button_green";
    public string grayButtonSprite = "ui/button_gray";
    public Label totalClaimedRaidersText = null!;
    public Label raidersText = null!;
    public Label totalMultiplierText = null!;
    public Label descriptionText = null!;
    public Button claimPrestigeButton = null!;

    private LargeNumber shownClaimed = LargeNumber.FromParts(double.NaN, 0);
    private LargeNumber shownRaiders = LargeNumber.FromParts(double.NaN, 0);
    private LargeNumber shownMultiplier = LargeNumber.FromParts(double.NaN, 0);
    private int shownStyle = -1;

    private static GameData Data => InGameManager.instance!.data;

    /// <summary>The raiders tab's texts and claim button.</summary>
    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var tab = (RaidersTabParts)parts;
        totalClaimedRaidersText = tab.Claimed;
        raidersText = tab.Pending;
        totalMultiplierText = tab.Boost;
        descriptionText = tab.Description;
        claimPrestigeButton = tab.Claim;
        Tooltips.Attach(tab.Counts, () => InGameManager.instance is { } m ? Explanation(m.data, forClaim: false) : null);
        Tooltips.Attach(tab.Claim.SceneObject, () => InGameManager.instance is { } m ? Explanation(m.data, forClaim: true) : null);
    }

    /// <summary>Whether a claim is allowed now; the raiders badge asks the same question.</summary>
    public static bool CanClaim(GameData data) => GameSession.CanClaimRaiders(data);

    /// <summary>
    /// What raiders need, for the counts' and the claim button's tooltips: the coins production earned this run,
    /// where the next raider comes, what a claim needs, what does not count, and the boost before and after.
    /// </summary>
    public static string Explanation(GameData data, bool forClaim)
    {
        var earned = data.cumulativeCoins;
        var raiders = LargeNumber.Sqrt(earned / RaiderDivisor);
        var next = LargeNumber.Floor(raiders) + 1;
        var needed = MinimumForClaim(data);
        string heading = !forClaim ? "Raiders"
            : earned > ClaimThreshold && raiders >= data.claimedRaiders + data.claimedRaiders * GrowthFactor ? "Claim now: " + Notation.NotateNumberAndText(raiders, 3) + " raiders"
            : "Not yet: a claim needs " + Notation.NotateNumberAndText(needed, 0) + " coins earned";
        return "<color=#FFD77A>" + heading + "</color>\n"
            + "Coins earned by production this run: " + Notation.NotateNumberAndText(earned, 0) + "\n"
            + "Raider " + Notation.NotateNumberAndText(next, 0) + " comes at " + Notation.NotateNumberAndText(next * next * RaiderDivisor, 0)
            + " coins earned\n"
            + "A claim needs more than " + Notation.NotateNumberAndText(ClaimThreshold, 0) + " coins earned and 1.5x the raiders\n"
            + "claimed before (" + Notation.NotateNumberAndText(data.claimedRaiders, 3) + ")\n"
            + "Coins from time skips, offline pay and ads do not count.\n"
            + "Raider boost x" + Notation.NotateNumberAndText(data.prestigeMultiplier, 3)
            + ", after a claim x" + Notation.NotateNumberAndText(1 + (data.claimedRaiders + raiders) * data.prestigeMultiplierPerRaider, 3);
    }

    /// <summary>The run's earnings a claim needs: more than the threshold, and enough for 1.5 times the raiders claimed.</summary>
    public static LargeNumber MinimumForClaim(GameData data)
    {
        var growth = data.claimedRaiders + data.claimedRaiders * GrowthFactor;
        var forGrowth = growth * growth * RaiderDivisor;
        return forGrowth > ClaimThreshold ? forGrowth : ClaimThreshold + 1;
    }

    protected override void OnStart()
    {
        if (descriptionText == null) return; // a tab shown in a scene that handed it nothing is only a frame
        descriptionText.Text = "Reset your progress to collect some raiders...\nYou will gain "
            + Data.prestigeMultiplierPerRaider.ToString(CultureInfo.InvariantCulture)
            + " multiplier per raider!\nDon't worry, it really worth...";
        claimPrestigeButton.OnClick.AddListener(() => RaidersConfirmation.Press(this));
    }

    // The counts change only with the game: a frame in which the game's version stayed the same has nothing to show.
    private int seenVersion = -1;

    protected override void OnFrame()
    {
        if (descriptionText == null) return;
        int version = GameSession.Current.Version;
        if (version == seenVersion) return;
        CalculatePrestige();
        RefreshUI();
        seenVersion = GameSession.Current.Version;
    }

    protected override void OnEnabled() => seenVersion = -1;

    private void CalculatePrestige() => GameSession.Current.CalculatePendingRaiders();

    private void RefreshUI()
    {
        var data = Data;
        // Runs every frame: a figure is formatted again only when it, or the way amounts read, changed.
        if (shownStyle != Notation.Style)
        {
            shownStyle = Notation.Style;
            shownClaimed = shownRaiders = shownMultiplier = LargeNumber.FromParts(double.NaN, 0);
        }
        if (!(data.claimedRaiders == shownClaimed))
        {
            shownClaimed = data.claimedRaiders;
            totalClaimedRaidersText.Text = "Claimed Raiders: " + Notation.NotateNumberAndText(data.claimedRaiders, 3);
        }
        if (!(data.raiders == shownRaiders))
        {
            shownRaiders = data.raiders;
            raidersText.Text = "Raiders: " + Notation.NotateNumberAndText(data.raiders, 3);
        }
        if (!(data.prestigeMultiplier == shownMultiplier))
        {
            shownMultiplier = data.prestigeMultiplier;
            totalMultiplierText.Text = "Current Raider Boost: " + Notation.NotateNumberAndText(data.prestigeMultiplier, 3) + " x profit!";
        }
        var image = ProductLookup.ImageOf(claimPrestigeButton);
        if (image != null) image.Picture = CanClaim(data) ? greenButtonSprite : grayButtonSprite;
    }

    /// <summary>Banks the pending raiders and starts a new run. No confirmation; the next save writes it.</summary>
    public void ClaimPrestige()
    {
        var gm = InGameManager.instance!;
        if (!CanClaim(gm.data)) return;
        Sound.Play(Sound.Claim);
        gm.Session.ClaimRaiders();
        gm.RefreshUI();
    }
}
