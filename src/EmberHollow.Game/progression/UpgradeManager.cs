using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The upgrade entries that have started, in start order, so a raiders claim can rewind them all.</summary>
public static class UpgradeManager
{
    // Each game keeps its own entries: a game beside it must not rewind them.
    private static List<UpgradeObject> upgradeObjects => GameSession.Current.UpgradeEntries;

    public static IReadOnlyList<UpgradeObject> UpgradeObjects => upgradeObjects;

    public static void RegisterUpgradeObject(UpgradeObject uo) => upgradeObjects.Add(uo);

    // The registry outlives a scene; a destroyed entry must not be rewound on the next claim.
    public static void RemoveUpgradeObject(UpgradeObject uo) => upgradeObjects.Remove(uo);

    /// <summary>Sends every entry back to its first upgrade; their texts catch up on the next frame.</summary>
    public static void RestartLevels()
    {
        foreach (var uo in upgradeObjects) uo.upgradeLevel = 0;
    }
}
