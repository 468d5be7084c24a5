namespace EmberHollow.Engine;

/// <summary>
/// How the current world's screens are drawn for a player who needs it: colours swapped for others one for one,
/// pictures swapped for others by name, and whether anything may move. The widgets keep what they were built
/// with; the renderer draws them through this, so every screen follows a change at once, the next time it is
/// drawn. The plain look swaps nothing.
/// </summary>
public static class Look
{
    private static LookState S => EngineWorld.Current.look;

    /// <summary>Moves with every change: the renderer draws everything again when it moved.</summary>
    public static int Version => S.Version;

    /// <summary>True while nothing is swapped or marked.</summary>
    public static bool IsPlain => S.Colours.Count == 0 && S.Pictures.Count == 0 && S.Hatched.Count == 0;

    /// <summary>
    /// No spinning, sliding, swelling or gliding: an animation lands on its last frame at once, and whatever moves
    /// by itself stands still.
    /// </summary>
    public static bool ReduceMotion
    {
        get => S.ReduceMotion;
        set
        {
            if (S.ReduceMotion == value) return;
            S.ReduceMotion = value;
            S.Version++;
        }
    }

    /// <summary>
    /// Draws colour for colour and picture for picture from now on: a colour matches on its red, green and blue and
    /// keeps its own opacity. Null or empty swaps nothing.
    /// </summary>
    /// <param name="hatched">Pictures drawn with fine diagonal lines over them, whatever they are swapped for: a
    /// mark that tells them apart from the others without their colour.</param>
    public static void Swap(IReadOnlyDictionary<Color, Color>? colours, IReadOnlyDictionary<string, string>? pictures,
        IEnumerable<string>? hatched = null)
    {
        var s = S;
        s.Hatched.Clear();
        if (hatched != null) s.Hatched.UnionWith(hatched);
        s.Colours.Clear();
        if (colours != null)
            foreach (var (from, to) in colours)
                if (Key(from) != Key(to)) s.Colours[Key(from)] = to;
        s.Pictures.Clear();
        if (pictures != null)
            foreach (var (from, to) in pictures)
                if (from != to) s.Pictures[from] = to;
        s.Version++;
    }

    /// <summary>The colour drawn for <paramref name="c"/>.</summary>
    public static Color Colour(Color c)
    {
        var colours = S.Colours;
        if (colours.Count == 0 || !colours.TryGetValue(Key(c), out var to)) return c;
        return to with { A = c.A };
    }

    /// <summary>The picture drawn for <paramref name="name"/>.</summary>
    public static string? Picture(string? name)
    {
        if (name == null) return null;
        var pictures = S.Pictures;
        return pictures.Count != 0 && pictures.TryGetValue(name, out var to) ? to : name;
    }

    /// <summary>Whether a disabled button's face is drawn hatched as well as greyed, so the disabled look is no colour alone.</summary>
    public static bool HatchDisabled
    {
        get => S.HatchDisabled;
        set
        {
            if (S.HatchDisabled == value) return;
            S.HatchDisabled = value;
            S.Version++;
        }
    }

    /// <summary>Whether the picture of that name (as the widget names it) is drawn hatched.</summary>
    public static bool IsHatched(string? name) => name != null && S.Hatched.Count != 0 && S.Hatched.Contains(name);

    private static int Key(Color c) => c.R << 16 | c.G << 8 | c.B;
}

/// <summary>One world's look.</summary>
internal sealed class LookState
{
    public readonly Dictionary<int, Color> Colours = new();
    public readonly Dictionary<string, string> Pictures = new(StringComparer.Ordinal);
    public readonly HashSet<string> Hatched = new(StringComparer.Ordinal);
    public bool ReduceMotion, HatchDisabled;
    public int Version;

    public void Reset()
    {
        HatchDisabled = false;
        Colours.Clear();
        Pictures.Clear();
        Hatched.Clear();
        ReduceMotion = false;
        Version++;
    }
}
