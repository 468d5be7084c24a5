using EmberHollow.Engine;
using Raylib_cs;

namespace EmberHollow.Desktop;

/// <summary>Pictures by name, packed into the shared atlas the first time they are drawn and kept for the session.</summary>
public sealed unsafe class Textures : IDisposable
{
    private readonly Dictionary<string, AtlasPicture?> byName = new();
    private readonly Func<string, string> pathOf;

    public Textures(Func<string, string> pathOf)
    {
        this.pathOf = pathOf;
        Atlas = new TextureAtlas();
    }

    /// <summary>The textures every picture, glyph and shape draws from (fonts share it).</summary>
    public TextureAtlas Atlas { get; }

    public int Count => byName.Count;

    /// <summary>The picture's place in the atlas, or null (logged once) when it is missing or unreadable.</summary>
    public AtlasPicture? Get(string name)
    {
        if (byName.TryGetValue(name, out var known)) return known;
        AtlasPicture? picture = null;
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
            var image = Raylib.LoadImage(path);
            if (image.Data != null && image.Width > 0 && image.Height > 0)
            {
                picture = Atlas.AddPicture(image.Width, image.Height, TextureAtlas.Rgba(image));
                Raylib.UnloadImage(image);
            }
            else Log.Warn($"Picture '{name}' could not be read from {path}; drawing a plain box.");
        }
        else Log.Warn($"Picture '{name}' not found at {path}; drawing a plain box.");
        byName[name] = picture;
        return picture;
    }

    public void Dispose()
    {
        byName.Clear();
        Atlas.Dispose();
    }
}
