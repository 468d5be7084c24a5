using System.Globalization;
using EmberHollow.Numerics;

namespace EmberHollow.SaveTool;

/// <summary>
/// The child a kill test kills: the real game on a data directory, saving as fast as it can. Save number n
/// writes n into the gems and into every line's level, so a start can tell which save each file came from;
/// "saved n" is printed only after save n has returned.
/// </summary>
public static class Churn
{
    public static int Run(string dataDirectory)
    {
        using var game = GameRun.Start(dataDirectory);
        game.Frame(1f / 60);
        var manager = GameRun.Manager(game);
        long n = manager.data.gems;
        Console.Out.Flush();
        Console.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            n++;
            Mark(manager, n);
            game.Frame(1f / 60);
            if (!EmberHollow.Game.SaveManager.Save(manager.data)) continue;
            Console.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static void Mark(EmberHollow.Game.InGameManager manager, long n)
    {
        manager.data.gems = (int)n;
        foreach (var p in manager.ProductsList) p.productLevel = (LargeNumber)n;
    }
}
