using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The raiders screen: turns the run's earnings into pending raiders and, on a claim, banks them as a
/// permanent profit boost and starts a new run.
/// </summary>
public sealed class PrestigeManager : Component
{
    /// <summary>Cumulative coins that make one raider.</summary>
    public static readonly LargeNumber RaiderDivisor = 400000000000d;
    /// <summary>A claim needs strictly more cumulative coins than this.</summary>
    public static readonly LargeNumber ClaimThreshold = 44444444445d;
    /// <summary>Each claim must bring at least this much more, in proportion to what was claimed before.</summary>
    public static readonly LargeNumber GrowthFactor = 0.5;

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

    /// <summary>Whether a claim is allowed now; the raiders badge asks the same question.</summary>
    public static bool CanClaim(GameData data) =>
        data.cumulativeCoins > ClaimThreshold && data.raiders >= data.claimedRaiders + data.claimedRaiders * GrowthFactor;

    protected override void OnStart()
    {
        descriptionText.Text = "Reset your progress to collect some raiders...\nYou will gain "
            + Data.prestigeMultiplierPerRaider.ToString(CultureInfo.InvariantCulture)
            + " multiplier per raider!\nDon't worry, it really worth...";
        claimPrestigeButton.OnClick.AddListener(() => RaidersConfirmation.Press(this));
    }

    protected override void OnFrame()
    {
        CalculatePrestige();
        RefreshUI();
    }

    private void CalculatePrestige()
    {
        Data.raiders = LargeNumber.Sqrt(Data.cumulativeCoins / RaiderDivisor);
    }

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
        var data = gm.data;
        if (!CanClaim(data)) return;
        Sound.Play(Sound.Claim);
        data.claimedRaiders += data.raiders;
        data.prestigeMultiplier = 1 + data.claimedRaiders * data.prestigeMultiplierPerRaider;
        data.raiders = 0;
        data.FullReset();
        UpgradeManager.RestartLevels();
        UnlockManager.RestartLevels();
        gm.RefreshUI();
        gm.CalculateIncome();
    }
}
