using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>
/// The game's save in the cloud of the game-services server: upload now, download, and "keep my save in the
/// cloud" (an upload after each save that changed something, at most once a minute, and one at close). The prefs
/// keep the generation this computer and the cloud last agreed on and a hash of that game, so it can tell which
/// side changed since. When the cloud changed, the player chooses between the two games side by side; nothing
/// is replaced without that answer, and the game replaced is kept as an export first.
/// </summary>
public sealed class CloudSaveManager : Component
{
    public const string KeepKey = "CloudSaveKeep";
    public const string GenerationKey = "CloudSaveGeneration";
    public const string HashKey = "CloudSaveHash";
    public const string AgreedWithKey = "CloudSaveAgreedWith";
    public const double UploadGapSeconds = 60;
    /// <summary>How long closing waits for the last upload: the window stays up that long at most.</summary>
    public const double CloseWaitSeconds = 5;

    public InGameManager? manager;
    public TopLayer? layer;
    public Button? uploadButton;
    public Button? downloadButton;
    public Button? keepButton;
    public Label? keepText;
    public Label? messageText;

    private GameSession? session;
    private Call? busy;
    private string? pending;
    private double lastUploadAt = double.NegativeInfinity;
    private bool asking, heldBack, applying, wasReady;
    private DateTime? lastSavedUtc;

    /// <summary>The player's choice, kept in the prefs.</summary>
    public static bool Keep
    {
        get => Prefs.GetInt(KeepKey, 0) == 1;
        set => Prefs.SetInt(KeepKey, value ? 1 : 0);
    }

    private static IOnlineGameServices? Online => Services.GameServices as IOnlineGameServices;

    /// <summary>Signed in to a server that keeps cloud saves.</summary>
    public bool IsReady => Online is { IsAuthenticated: true } && manager != null;

    /// <summary>A call to the server is on its way.</summary>
    public bool IsBusy => busy != null;

    /// <summary>The comparison question is on screen.</summary>
    public bool IsAsking => asking;

    /// <summary>The generation this computer and the cloud last agreed on (0: never, with this server and player).</summary>
    public static long AgreedGeneration =>
        AgreedHere && long.TryParse(Prefs.GetString(GenerationKey), NumberStyles.None, CultureInfo.InvariantCulture, out var g) ? g : 0;

    private static string AgreedHash => AgreedHere ? Prefs.GetString(HashKey) : "";

    // An agreement holds for one player on one server; another server or a new registration starts afresh.
    private static bool AgreedHere => Online is { } o && Prefs.GetString(AgreedWithKey) == AgreementKey(o);

    private static string AgreementKey(IOnlineGameServices o) => o.Server.AbsoluteUri + " " + o.UserId;

    protected override void OnCreate()
    {
        if (manager == null) return;
        session = manager.Session;
        session.Saved += OnSaved;
        var file = Path.Combine(SaveManager.path, SaveManager.playerDataFileName);
        if (File.Exists(file)) lastSavedUtc = File.GetLastWriteTimeUtc(file);
        if (Online == null) Say(Services.GameServices is RefusedGameServices refused
            ? "No cloud save: " + refused.Reason + "."
            : "Cloud saves need a game-services server (the gameServicesUrl setting).");
    }

    protected override void OnDestroyed()
    {
        if (session != null) session.Saved -= OnSaved;
    }

    protected override void OnFrame()
    {
        bool ready = IsReady;
        // Signed in (at start or later): a player who keeps the save in the cloud hears at once if it moved on.
        if (ready && !wasReady && Keep) Check();
        wasReady = ready;
        if (pending != null && ready && Keep && busy == null && !asking && !heldBack && Time.GameTime - lastUploadAt >= UploadGapSeconds)
        {
            // The cloud may have come to hold this very game meanwhile (a download that found them the same).
            if (FilesHash(pending) == AgreedHash) pending = null;
            else Upload(pending, basedOn: AgreedGeneration, asked: false);
        }
        ShowControls(ready);
    }

    private void ShowControls(bool ready)
    {
        bool free = ready && busy == null && !asking;
        if (uploadButton != null) uploadButton.Interactable = free;
        if (downloadButton != null) downloadButton.Interactable = free;
        if (keepButton != null) keepButton.Interactable = Online != null;
        if (keepText != null) keepText.Text = Keep ? "On" : "Off";
    }

    // ---- the player's buttons ----

    public void ToggleKeep()
    {
        Keep = !Keep;
        Prefs.Save();
        if (!Keep)
        {
            pending = null;
            Say("Your save stays on this computer only.");
            return;
        }
        Say("Your save will go to the cloud after each save.");
        if (IsReady) Check();
    }

    public void UploadNow()
    {
        if (!CanCall()) return;
        heldBack = false;
        Upload(SaveTransfer.Bundle(manager!), AgreedGeneration, asked: true);
    }

    public void Download()
    {
        if (!CanCall()) return;
        heldBack = false;
        Say("Downloading...");
        Download(asked: true, conflict: false);
    }

    private void Download(bool asked, bool conflict)
    {
        var online = Online!;
        var with = AgreementKey(online);
        Start(online.DownloadSaveAsync(), r => Downloaded(with, r, asked, conflict));
    }

    private bool CanCall()
    {
        if (!IsReady) { Say("Sign in to the game services first."); return false; }
        return busy == null && !asking;
    }

    // ---- saves ----

    private void OnSaved(SaveReason reason, bool saved)
    {
        if (!saved || applying || !Keep || !IsReady) return;
        var bundle = SaveTransfer.Bundle(manager!);
        lastSavedUtc = DeviceClock.UtcNow;
        if (FilesHash(bundle) == AgreedHash)
        {
            pending = null; // nothing the cloud does not have
            return;
        }
        if (reason == SaveReason.Close) UploadAtClose(bundle);
        else pending = bundle;
    }

    private void Upload(string bundle, long basedOn, bool asked)
    {
        lastUploadAt = Time.GameTime;
        if (asked) Say("Uploading...");
        var online = Online!;
        // The answer belongs to the player who asked, even if the player signs out before it comes.
        var with = AgreementKey(online);
        Start(online.UploadSaveAsync(bundle, basedOn), r => Uploaded(with, bundle, r, asked));
    }

    private void Uploaded(string with, string bundle, GameServicesResult<long> r, bool asked)
    {
        if (r.Ok)
        {
            var hash = FilesHash(bundle);
            Agree(with, r.Value, hash);
            if (pending != null && FilesHash(pending) == hash) pending = null;
            Say("Saved to the cloud at " + DeviceClock.Now.ToString("HH:mm", CultureInfo.InvariantCulture) + ".");
            return;
        }
        if (r.Outcome == GameServicesOutcome.Conflict)
        {
            // Another computer saved since this one last agreed with the cloud: show the player both games.
            Say("The cloud has a game this computer has not seen.");
            Download(asked: false, conflict: true);
            return;
        }
        Log.Warn("Cloud save not uploaded: " + r.Message);
        Say((asked ? "Could not upload: " : "Could not keep the save in the cloud: ") + r.Message);
    }

    private void Check()
    {
        if (busy != null || asking) return;
        Download(asked: false, conflict: false);
    }

    private void Downloaded(string with, GameServicesResult<CloudSave> r, bool asked, bool conflict)
    {
        if (r.Outcome == GameServicesOutcome.NotFound)
        {
            // The server keeps no game for this player (never had one, or lost it): the next save starts one.
            if (AgreedGeneration != 0) Agree(with, 0, "");
            if (asked) Say("There is no game in the cloud yet.");
            else if (Keep) pending = SaveTransfer.Bundle(manager!);
            return;
        }
        if (!r.Ok)
        {
            Log.Warn("Cloud save not downloaded: " + r.Message);
            Say("Could not download: " + r.Message);
            return;
        }
        var cloud = r.Value!;
        SaveTransfer.ReadBundle(manager!, cloud.Bundle, "the cloud", "The cloud's copy is not an Ember Hollow save",
            cloud.UpdatedAt.UtcDateTime, out var offer);
        if (offer == null)
        {
            Log.Warn("The cloud save is not a game this version can read; left as it is.");
            Say("The cloud's copy is not a save this game can read. Nothing was changed.");
            return;
        }
        var cloudHash = FilesHash(cloud.Bundle);
        var current = FilesHash(SaveTransfer.Bundle(manager!));
        if (cloudHash == current)
        {
            Agree(with, cloud.Generation, cloudHash);
            if (asked) Say("This computer and the cloud have the same game.");
            return;
        }
        bool everAgreed = AgreedHash.Length > 0;
        bool cloudChanged = conflict || cloud.Generation != AgreedGeneration;
        bool hereChanged = current != AgreedHash;
        if (!cloudChanged && !asked) return; // only this computer moved on: its next save goes up
        if (asked && !hereChanged)
        {
            // Asked for, and nothing here the cloud does not have: the download is the answer.
            Take(with, cloud.Generation, offer);
            return;
        }
        Ask(with, cloud, offer, !everAgreed ? "The cloud keeps another game for this player. Which game do you want to keep?"
            : !hereChanged ? "The cloud has a game this computer has not played. Which game do you want to keep?"
            : cloudChanged ? "This computer and the cloud have each changed since they last agreed. Which game do you want to keep?"
            : "This computer has played on since it last saved to the cloud. Which game do you want to keep?");
    }

    private void Ask(string with, CloudSave cloud, SaveTransfer.Offer cloudGame, string text)
    {
        if (asking || layer == null || layer.IsDestroyed) return;
        asking = true;
        var m = manager!;
        var here = GameSummary.Of(m.data, m.SceneObject.GetComponent<Statistics>()?.TimePlayedSeconds, lastSavedUtc);
        GameComparison.Ask(layer, QuestionName, "Cloud save", ("In the cloud", cloudGame.Game), ("On this computer", here), text,
            new Answer("Play this one", Theme.YellowButton, () => { asking = false; Take(with, cloud.Generation, cloudGame); }),
            new Answer("Keep this one", Theme.YellowButton, () => { asking = false; KeepHere(cloud); }),
            new Answer("Decide later", Theme.GrayButton, () =>
            {
                asking = false;
                heldBack = true;
                Say("Nothing was changed. Upload now or Download chooses which game the cloud keeps.");
            }));
    }

    public const string QuestionName = "CloudSaveQuestion";

    /// <summary>Plays the cloud's game: this computer's is exported first, the cloud's goes through the import's checks.</summary>
    private void Take(string with, long generation, SaveTransfer.Offer cloudGame)
    {
        var m = manager!;
        var before = FilesHash(SaveTransfer.Bundle(m));
        SaveTransfer.Result result;
        applying = true;
        try { result = SaveTransfer.Import(m, cloudGame, "before-cloud-download"); }
        finally { applying = false; }
        var after = FilesHash(SaveTransfer.Bundle(m));
        if (!result.Ok && after == before)
        {
            Say(result.Message);
            return;
        }
        // What the game holds now is the cloud's generation, as this version writes it.
        Agree(with, generation, after);
        pending = null;
        heldBack = false;
        Say(result.Ok ? "Playing the cloud's game. The game this computer had is kept in " + SaveTransfer.ExportDirectory : result.Message);
    }

    /// <summary>Keeps this computer's game: the cloud's is exported first, then this one goes up over it.</summary>
    private void KeepHere(CloudSave cloud)
    {
        var name = "cloud-before-upload-" + DeviceClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json";
        var path = Path.Combine(SaveTransfer.ExportDirectory, name);
        try { AtomicFile.WriteAllText(path, cloud.Bundle); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Could not keep the cloud's save: " + e.Message);
            Say("Nothing was changed: the cloud's game could not be kept first. " + e.Message);
            return;
        }
        Log.Info("The cloud's save is kept in " + path);
        heldBack = false;
        Upload(SaveTransfer.Bundle(manager!), cloud.Generation, asked: true);
    }

    /// <summary>
    /// The close: waits a moment for an upload on its way, then uploads this last save and waits for that too.
    /// The prefs are written after this, so an agreement reached here holds at the next start.
    /// </summary>
    private void UploadAtClose(string bundle)
    {
        // One bound for both waits, so a silent server holds the close up no longer than that.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan Left() => TimeSpan.FromSeconds(Math.Max(0, CloseWaitSeconds - clock.Elapsed.TotalSeconds));
        if (busy is { } inFlight && inFlight.Task.Wait(Left()))
        {
            busy = null;
            inFlight.Finish();
        }
        if (asking || heldBack || busy != null)
        {
            Log.Info("Closing with the cloud save undecided; the cloud keeps what it has.");
            return;
        }
        if (FilesHash(bundle) == AgreedHash) return;
        var online = Online!;
        var with = AgreementKey(online);
        var upload = online.UploadSaveAsync(bundle, AgreedGeneration);
        if (!upload.Wait(Left()))
        {
            Log.Warn("Cloud save not uploaded at close: the server did not answer in time.");
            return;
        }
        var r = upload.Result;
        if (r.Ok) Agree(with, r.Value, FilesHash(bundle));
        else Log.Warn("Cloud save not uploaded at close: " + r.Message);
    }

    // ---- bookkeeping ----

    private static void Agree(string with, long generation, string hash)
    {
        Prefs.SetString(AgreedWithKey, with);
        Prefs.SetString(GenerationKey, generation.ToString(CultureInfo.InvariantCulture));
        Prefs.SetString(HashKey, hash);
        Prefs.Save();
    }

    private void Say(string text)
    {
        if (messageText != null) messageText.Text = text;
    }

    /// <summary>A hash of the game a bundle holds (its save files), not of when or by which version it was written.</summary>
    public static string FilesHash(string bundle)
    {
        try
        {
            using var doc = JsonDocument.Parse(bundle);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("files", out var files))
                return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(files.GetRawText())));
        }
        catch (JsonException) { }
        return "";
    }

    private void Start<T>(Task<T> task, Action<T> then)
    {
        var call = new Call(task, () => then(task.Result));
        busy = call;
        var post = MainThread.Poster();
        _ = task.ContinueWith(_ => post(() =>
        {
            if (busy != call) return; // the close already took this answer
            busy = null;
            call.Finish();
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>A call on its way and what to do with its answer, done once: on the frame loop, or by the close that waited for it.</summary>
    private sealed class Call(Task task, Action finish)
    {
        private bool finished;
        public Task Task { get; } = task;

        public void Finish()
        {
            if (finished) return;
            finished = true;
            finish();
        }
    }
}
