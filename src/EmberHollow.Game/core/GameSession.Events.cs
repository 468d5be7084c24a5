using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// What happened in the game, for the parts that follow its progress (the achievements) rather than its
/// screens: each event is raised by the operation that made the change, after the change, on the main thread.
/// </summary>
public sealed partial class GameSession
{
    /// <summary>A batch of the line was started by hand.</summary>
    public event Action<ProductsData>? BatchStarted;
    /// <summary>The line was bought.</summary>
    public event Action<ProductsData>? LineUnlocked;
    /// <summary>Levels of the line were bought.</summary>
    public event Action<ProductsData>? LevelsBought;
    /// <summary>The line's manager was hired.</summary>
    public event Action<ProductsData>? ManagerHired;
    /// <summary>A raiders claim was banked and a new run began.</summary>
    public event Action? RaidersClaimed;
    /// <summary>The worn items changed (put on, taken off, or resolved from the save).</summary>
    public event Action? GearChanged;
    /// <summary>Four more hours of double income were added.</summary>
    public event Action? BoostAdded;
    /// <summary>Income for a time away was paid: the seconds away that it paid for.</summary>
    public event Action<double>? TimeAwayPaid;
    /// <summary>A store purchase was credited: its product id.</summary>
    public event Action<string>? PurchaseCredited;
    /// <summary>The first-run tutorial was completed.</summary>
    public event Action? TutorialFinished;
    /// <summary>A daily login reward was claimed.</summary>
    public event Action? LoginClaimed;
    /// <summary>The player's game-services connection came up (true) or went (false).</summary>
    public event Action<bool>? GameServicesConnectionChanged;

    private bool gameServicesConnected;

    /// <summary>Whether the player is signed in to the game services and online.</summary>
    public bool hasGameServicesConnection
    {
        get => gameServicesConnected;
        set
        {
            if (gameServicesConnected == value) return;
            gameServicesConnected = value;
            GameServicesConnectionChanged?.Invoke(value);
        }
    }

    /// <summary>Pays the income of a time away (a windfall: the balance only) for that many seconds away.</summary>
    public void PayTimeAway(LargeNumber gain, double seconds)
    {
        if (!(gain > 0)) return;
        GrantCoins(gain, CoinSource.TimeAway);
        TimeAwayPaid?.Invoke(seconds);
    }

    /// <summary>A store purchase was credited (its gems already went through <see cref="CreditGems"/>).</summary>
    public void PurchaseCompleted(string productId)
    {
        Changed();
        PurchaseCredited?.Invoke(productId);
    }

    /// <summary>The tutorial's last step was done.</summary>
    public void TutorialCompleted()
    {
        Changed();
        TutorialFinished?.Invoke();
    }

    /// <summary>A daily login reward was claimed (its item already granted).</summary>
    public void LoginRewardClaimed()
    {
        Changed();
        LoginClaimed?.Invoke();
    }
}
