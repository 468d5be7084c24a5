using System.Text;

namespace EmberHollow.Engine;

/// <summary>
/// The data that ships with the game, under content/ next to the game's assemblies. Records are loaded by
/// name and kept: the same name gives the same object for the life of the process.
/// </summary>
public static class Content
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private static string root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    public static string Root => root;

    /// <summary>Uses another content folder (tools; tests with a fixture); forgets what was loaded.</summary>
    public static void SetRoot(string directory)
    {
        lock (gate)
        {
            root = System.IO.Path.GetFullPath(directory);
            loaded.Clear();
        }
    }

    /// <summary>Reads content/&lt;name&gt;.json into a new <typeparamref name="T"/> once; later calls return that object.</summary>
    public static T Load<T>(string name) where T : class, new()
    {
        lock (gate)
        {
            if (loaded.TryGetValue(name, out var existing))
            {
                return existing as T ?? throw new InvalidOperationException(
                    $"Content '{name}' was loaded as {existing.GetType().Name}, not {typeof(T).Name}.");
            }
            var path = JsonPath(name);
            switch (AtomicFile.TryReadText(path, out var text, out var problem))
            {
                case ReadOutcome.Missing: throw new FileNotFoundException($"No content named '{name}' ({path}).", path);
                case ReadOutcome.Damaged:
                case ReadOutcome.Unreadable: throw new InvalidDataException($"Content '{name}' could not be read ({problem}).");
            }
            var record = new T();
            try { RecordJson.Populate(record, text); }
            catch (RecordJsonException e) { throw new RecordJsonException($"Content '{name}': {e.Message}", e); }
            loaded[name] = record;
            return record;
        }
    }

    public static bool Exists(string name) => File.Exists(JsonPath(name));

    /// <summary>
    /// The text of a file that ships under content/ ("credits.txt", "ui/palette.json") through the guarded read;
    /// null when there is none. A file that cannot be read is damaged content: it throws, naming the file.
    /// </summary>
    public static string? ReadText(string relativePath)
    {
        var path = System.IO.Path.Combine(root, CheckName(relativePath));
        return AtomicFile.TryReadText(path, out var text, out var problem) switch
        {
            ReadOutcome.Missing => null,
            ReadOutcome.Read => text,
            _ => throw new InvalidDataException($"Content file {relativePath} could not be read ({problem})."),
        };
    }

    /// <summary>The file of a picture by name ("ui/panel", "icons/trophy"); ".png" is implied.</summary>
    public static string PicturePath(string name)
    {
        var relative = CheckName(name);
        if (!System.IO.Path.HasExtension(relative)) relative += ".png";
        return System.IO.Path.Combine(root, relative);
    }

    private static string JsonPath(string name) => System.IO.Path.Combine(root, CheckName(name) + ".json");

    // Names come from code, but a name never reaches outside content/.
    private static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == ".." || part.IndexOfAny(['\\', ':', '\0']) >= 0)
                throw new ArgumentException($"Not a content name: '{name}'.", nameof(name));
        }
        return name.Replace('/', System.IO.Path.DirectorySeparatorChar);
    }
}
