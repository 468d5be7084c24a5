using System.Buffers.Binary;
using EmberHollow.Engine;
using Raylib_cs;

namespace EmberHollow.Desktop;

/// <summary>
/// Pictures by name, packed into the shared atlas the first time they are drawn and kept for the session. The
/// pictures that ship (every PNG under the content folder) have their places planned before the first one is
/// read, from the sizes in their headers, so the atlas is sized to them and decoding still waits for first use.
/// </summary>
public sealed unsafe class Textures : IDisposable
{
    private readonly Dictionary<string, AtlasPicture?> byName = new();
    private readonly Dictionary<string, int> plannedIndex = new(StringComparer.Ordinal);
    private readonly Func<string, string> pathOf;

    /// <param name="pathOf">Where a picture's file is, by its name.</param>
    /// <param name="shippedFolder">The folder whose PNGs are planned (named by their path in it, without ".png"); null: the game's content.</param>
    public Textures(Func<string, string> pathOf, string? shippedFolder = null)
    {
        this.pathOf = pathOf;
        var sizes = new List<(int, int)>();
        foreach (var (name, w, h) in Shipped(shippedFolder ?? Content.Root))
        {
            plannedIndex[name] = sizes.Count;
            sizes.Add((w, h));
        }
        Atlas = new TextureAtlas(sizes);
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
                picture = Atlas.AddPicture(image.Width, image.Height, TextureAtlas.Rgba(image), plannedIndex.GetValueOrDefault(name, -1));
                Raylib.UnloadImage(image);
            }
            else Log.Warn($"Picture '{name}' could not be read from {path}; drawing a plain box.");
        }
        else Log.Warn($"Picture '{name}' not found at {path}; drawing a plain box.");
        byName[name] = picture;
        return picture;
    }

    /// <summary>Every PNG under <paramref name="folder"/> with the size its header gives; files that are not PNGs are left to fail when drawn.</summary>
    public static IEnumerable<(string Name, int Width, int Height)> Shipped(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        var header = new byte[24];
        foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            int read;
            try
            {
                using var stream = File.OpenRead(file);
                read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // The signature, then the IHDR chunk: its width and height come first, big-endian.
            if (read < header.Length || !header.AsSpan(0, 8).SequenceEqual(PngSignature) || !header.AsSpan(12, 4).SequenceEqual("IHDR"u8)) continue;
            uint w = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(16)), h = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(20));
            if (w == 0 || h == 0 || w > 4096 || h > 4096) continue;
            var relative = Path.GetRelativePath(folder, file);
            yield return (Path.ChangeExtension(relative, null).Replace(Path.DirectorySeparatorChar, '/'), (int)w, (int)h);
        }
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public void Dispose()
    {
        byName.Clear();
        Atlas.Dispose();
    }
}
