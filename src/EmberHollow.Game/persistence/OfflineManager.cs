using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Offline earnings: pays for the time the game was closed. Until that is built, coming back pays
/// nothing extra.
/// </summary>
public class OfflineManager : Component
{
    public void LoadOfflineProduction() { }
}
