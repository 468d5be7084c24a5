namespace EmberHollow.Platform;

/// <summary>
/// A game-services provider that keeps the signed-in player's achievements. The game offers it through the
/// same object as <see cref="IGameServices"/>; a provider without achievements simply does not implement it.
/// </summary>
public interface IAchievementsService
{
    /// <summary>
    /// Adds the unlocked achievements <paramref name="ids"/> to the signed-in player's; an id the player already
    /// has changes nothing, so the same ids may be sent again. The callback comes once, on the main thread: when
    /// it worked, with every id the player now has.
    /// </summary>
    void AddAchievements(IEnumerable<string> ids, Action<GameServicesResult<IReadOnlyList<string>>> callback);
}
