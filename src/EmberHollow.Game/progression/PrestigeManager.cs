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
    }

    /// <summary>Whether a claim is allowed now; the raiders badge asks the same question.</summary>
    public static bool CanClaim(GameData data) => GameSession.CanClaimRaiders(data);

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
        // Runs every frame: a figure is formatted again only when it changed.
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
