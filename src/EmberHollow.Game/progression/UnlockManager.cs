using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The unlock entries created so far, so the raiders reset can send them back to the start.</summary>
public static class UnlockManager
{
    // Each game keeps its own entries: a game beside it must not rewind them.
    private static List<UnlockObject> unlockObjects => GameSession.Current.UnlockEntries;

    public static IReadOnlyList<UnlockObject> UnlockObjects => unlockObjects;

    public static void RegisterUnlockObject(UnlockObject uo) => unlockObjects.Add(uo);

    // Destroyed entries leave, so a reloaded scene does not reset stale copies.
    public static void RemoveUnlockObject(UnlockObject uo) => unlockObjects.Remove(uo);

    public static void RestartLevels()
    {
        foreach (var uo in unlockObjects) uo.unlockLevel = 0;
    }
}
