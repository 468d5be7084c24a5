using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Files the player dropped on the window, handed over by the host. Only a path is kept: the file is read
/// later through the import's guarded read, and the path never chooses where anything is written.
/// </summary>
public static class DroppedFiles
{
    private sealed class Pending { public string? Path; }

    /// <summary>The host's drop: the first path waits for the shop to ask about it; a later drop replaces it.</summary>
    public static void Offer(IReadOnlyList<string> paths)
    {
        var first = paths.FirstOrDefault(p => !string.IsNullOrWhiteSpace(p));
        if (first == null) return;
        Log.Info(paths.Count > 1
            ? $"{paths.Count} files dropped on the window; only the first is read: {Path.GetFileName(first)}"
            : "File dropped on the window: " + Path.GetFileName(first));
        EngineWorld.Current.Local<Pending>().Path = first;
    }

    /// <summary>The dropped path not yet asked about, taken (null when there is none).</summary>
    public static string? Take()
    {
        var pending = EngineWorld.Current.Local<Pending>();
        var path = pending.Path;
        pending.Path = null;
        return path;
    }

    public static bool Waiting => EngineWorld.Current.Local<Pending>().Path != null;
}

/// <summary>
/// Asks about a dropped file once the shop is on screen (a drop on the loading screen waits for it): the import
/// question with both games side by side, then a word on how it ended.
/// </summary>
public sealed class DroppedSaveImport : Component
{
    public const string NoticeName = "ImportNotice";

    private GameComparisonParts? asking;

    protected override void OnFrame()
    {
        if (!DroppedFiles.Waiting || InGameManager.instance is not { } m || TopLayer.Current is not { } layer) return;
        Ask(m, layer, DroppedFiles.Take()!);
    }

    // Apart from the frame step: the answer's closure would otherwise be made on every frame.
    private void Ask(InGameManager m, TopLayer layer, string path)
    {
        // One question at a time: a new drop replaces the one not yet answered.
        if (asking is { Overlay.IsDestroyed: false } shown)
        {
            layer.Hide(shown.Overlay);
            shown.Overlay.Destroy();
        }
        asking = SaveTransfer.AskToImport(m, layer, path, result => Tell(layer, result));
    }

    // Keeping the game needs no word: the player just said so.
    private static void Tell(TopLayer layer, SaveTransfer.Result result)
    {
        if (result.Message == SaveTransfer.KeptMessage) return;
        if (!result.Ok) Sound.Play(Sound.Refused);
        Notice.Show(layer, NoticeName, result.Ok ? "Import" : "Not Imported", result.Message);
    }
}
