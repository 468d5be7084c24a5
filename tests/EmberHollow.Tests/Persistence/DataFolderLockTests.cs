/*
 * Checks that a data folder belongs to one running game at a time. Games are started on a
 * temporary folder, and rivals come from the same process, from a bare engine world or from a
 * child process. Each rival must be refused without altering the saves. Closing or killing the
 * holder must free the folder, which the tests show by starting again and reading the gems back.
 */
using System.Diagnostics;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.SaveTool;

namespace EmberHollow.Tests.Persistence;

/// <summary>One game per data folder: a second game, in this process or another, is refused and changes nothing.</summary>
public class DataFolderLockTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "eh-lock-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(root, "data");
    private readonly List<HeadlessGame> games = [];

    public void Dispose()
    {
        // The games go first, since they hold the folder that is deleted next. A folder that was
        // never created raises a subclass of IOException, so it is ignored too.
        foreach (var g in games) g.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private HeadlessGame Start()
    {
        var game = GameRun.Start(Data);
        // Registered before the first frame, so the game is disposed even if that frame throws.
        games.Add(game);
        game.Frame(1 / 60f);
        return game;
    }

    private static int Gems(HeadlessGame game)
    {
        // The static instance is looked up inside this game's scope, so the count belongs to the
        // game passed in.
        using var scope = game.Enter();
        return InGameManager.instance!.data.gems;
    }

    [Fact]
    public void A_second_game_on_the_folder_is_refused_and_the_first_keeps_every_purchase()
    {
        var first = Start();
        var m = GameRun.Manager(first);
        using (first.Enter())
            for (int i = 0; i < 40; i++) Assert.True(m.Session.CreditGems(100, "a purchase"));

        var refused = Assert.Throws<DataFolderInUseException>(() => GameRun.Start(Data));
        Assert.Equal(Path.GetFullPath(Data), refused.Folder);
        Assert.Contains("Ember Hollow is already open with this save", refused.Message);
        // The refused start left the running game current and untouched.
        Assert.Same(m, InGameManager.instance);

        first.Frame(1 / 60f);
        // The folder has to be released before the next start, which would otherwise be refused.
        // The reloaded total is 40 credits of 100, so 4000.
        first.Close();
        var again = Start();
        Assert.Equal(4000, Gems(again));
    }

    [Fact]
    public void A_game_without_the_folder_cannot_save_into_it()
    {
        var first = Start();
        string player = SaveManager.path + SaveManager.playerDataFileName;
        first.Close();
        var holder = Start();
        // Read after the holder has started, so anything its start wrote is already part of the
        // comparison.
        string before = File.ReadAllText(player);

        var stranger = new EngineWorld();
        using (stranger.Enter())
        {
            DataDirectory.Set(Data);
            var data = new GameData { gems = 999 };
            // Without the folder a save reports false; it does not throw.
            Assert.False(SaveManager.Save(data, []));
        }
        Assert.Equal(before, File.ReadAllText(player));
        GC.KeepAlive(holder);
    }

    [Fact]
    public void A_game_in_another_process_holds_the_folder_until_it_is_killed()
    {
        if (OperatingSystem.IsWindows()) return;
        var start = KillRun.ChildStart("churn", Data);
        start.RedirectStandardOutput = true;
        using var child = Process.Start(start)!;
        // The two lines are awaited in order, so the child is up and has saved at least once
        // before the folder is contested.
        Assert.StartsWith("ready", child.StandardOutput.ReadLine());
        Assert.StartsWith("saved", child.StandardOutput.ReadLine());

        Assert.Throws<DataFolderInUseException>(() => GameRun.Start(Data));

        // A second tool run is refused as well, with its own exit code and the folder on stderr.
        var tool = KillRun.ChildStart("churn", Data);
        tool.RedirectStandardError = true;
        using (var second = Process.Start(tool)!)
        {
            // Drains stderr before waiting for the exit; a child blocked on a full pipe would
            // never finish.
            string error = second.StandardError.ReadToEnd();
            Assert.True(second.WaitForExit(60_000));
            Assert.Equal(DataFolderLock.AlreadyOpenExitCode, second.ExitCode);
            Assert.Contains("Ember Hollow is already open with this save", error);
            Assert.Contains(Path.GetFullPath(Data), error);
        }

        // A killed process runs no closing code, so the folder must come free without its help.
        // The wait matters because Kill returns before the process is gone.
        child.Kill();
        child.WaitForExit();
        var after = Start();
        Assert.True(Gems(after) > 0, "the killed game's saves load");
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("directory")]
    [InlineData("link")]
    public void Something_planted_at_the_lock_is_moved_aside_and_the_game_starts(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Data);
        string lockFile = Path.Combine(Data, DataFolderLock.FileName);
        switch (what)
        {
            case "pipe": Process.Start(new ProcessStartInfo("mkfifo", [lockFile]) { UseShellExecute = false })!.WaitForExit(); break;
            case "directory": Directory.CreateDirectory(lockFile); break;
            default: File.CreateSymbolicLink(lockFile, "/dev/zero"); break;
        }

        var game = Start();
        Assert.NotNull(GameRun.Manager(game));
        // One entry was set aside, and the refusal below shows that a working lock took its place.
        Assert.Single(Directory.GetFileSystemEntries(Data, DataFolderLock.FileName + AtomicFile.CorruptInfix + "*"));
        Assert.Throws<DataFolderInUseException>(() => GameRun.Start(Data));
    }
}
