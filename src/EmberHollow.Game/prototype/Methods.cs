using EmberHollow.Numerics;

namespace EmberHollow.Game.Prototype;

/// <summary>Small helpers of the clicker.</summary>
public static class Methods
{
    /// <summary>A list of <paramref name="capacity"/> zero values.</summary>
    public static List<T> CreateList<T>(int capacity)
    {
        var list = new List<T>(capacity);
        for (int i = 0; i < capacity; i++) list.Add(default!);
        return list;
    }

    /// <summary>Appends zero values until the list holds at least <paramref name="length"/> entries.</summary>
    public static void UpgradeCheck<T>(List<T> list, int length)
    {
        while (list.Count < length) list.Add(default!);
    }

    /// <summary>How far <paramref name="left"/> has come towards <paramref name="right"/>, for a price bar: 0 below a thousandth, 1 at or past it.</summary>
    public static float Fill(LargeNumber left, LargeNumber right)
    {
        var r = left / right;
        if (r >= 1) return 1f;
        if (r < 0.001) return 0f;
        return (float)r.ToDouble();
    }
}
