using EmberHollow.Engine;
using Raylib_cs;

namespace EmberHollow.Desktop;

/// <summary>Picture textures by name, loaded the first time they are drawn and kept for the session.</summary>
public sealed class Textures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> byName = new();
    private readonly Func<string, string> pathOf;

    public Textures(Func<string, string> pathOf) => this.pathOf = pathOf;

    public int Count => byName.Count;

    /// <summary>The picture's texture, or null (logged once) when it is missing or unreadable.</summary>
    public Texture2D? Get(string name)
    {
        if (byName.TryGetValue(name, out var known)) return known;
        Texture2D? tex = null;
        string path;
        try { path = pathOf(name); }
        catch (ArgumentException e)
        {
            Log.Warn($"Picture '{name}': {e.Message} Drawing a plain box.");
            byName[name] = null;
            return null;
        }
        if (File.Exists(path))
        {
            var t = Raylib.LoadTexture(path);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                tex = t;
            }
            else Log.Warn($"Picture '{name}' could not be read from {path}; drawing a plain box.");
        }
        else Log.Warn($"Picture '{name}' not found at {path}; drawing a plain box.");
        byName[name] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in byName.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        byName.Clear();
    }
}
