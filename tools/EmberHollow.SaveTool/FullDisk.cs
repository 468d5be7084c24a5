using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.SaveTool;

/// <summary>
/// Plays on a file system that fills up: run it on a small one (the tests mount a tmpfs of a few hundred KB).
/// Prints what it saw as "name=value" lines and returns 0 when the game behaved: it started and closed on the full
/// disk, said so once in the log, showed the notice, kept the previous save, and saved again once there was room.
/// </summary>
public static class FullDisk
{
    public static int Run(string root)
    {
        string data = Path.Combine(root, "data");
        string filler = Path.Combine(root, "filler");
        var lines = new List<string>();
        Log.LineWritten += line => { lock (lines) lines.Add(line); };
        var failures = new List<string>();
        void Expect(bool ok, string what) { if (!ok) failures.Add(what); }

        using (var first = GameRun.Start(data))
        {
            first.Frame(1f / 60);
            GameRun.Manager(first).data.gems = 111;
        }
        Expect(File.Exists(Path.Combine(data, "SaveData1.2.1", "playerData.txt")), "the first save was written");

        Fill(filler);
        lines.Clear();
        int notices = 0;
        SaveManager.NoticeChanged += () => notices++;
        using (var game = GameRun.Start(data))
        {
            game.Frames(5, 1f / 60);
            var m = GameRun.Manager(game);
            Expect(m.data.gems == 111, $"the start on a full disk loaded the save (gems {m.data.gems})");
            m.data.gems = 222;
            for (int i = 0; i < 3; i++) game.Find<Autosave>()!.SaveNow();
            Console.WriteLine($"notice={SaveManager.Notice}");
            Expect(SaveManager.Notice == SaveManager.DiskFullNotice, "the notice says the disk is full");
            int said = lines.Count(l => l.Contains("Could not write", StringComparison.Ordinal));
            Console.WriteLine($"save-failures-logged={said}");
            Expect(said == 1, "the failing save is logged once");
        }
        Console.WriteLine("closed-on-full-disk=true");
        Expect(Loaded(data) == 111, "the previous save stays whole");

        File.Delete(filler);
        using (var game = GameRun.Start(data))
        {
            game.Frame(1f / 60);
            GameRun.Manager(game).data.gems = 333;
            game.Find<Autosave>()!.SaveNow();
            Console.WriteLine($"notice-after-room={SaveManager.Notice ?? "none"}");
            Expect(SaveManager.Notice == null, "the notice goes once a save succeeds");
        }
        Expect(Loaded(data) == 333, "the save after the disk had room again loads");
        Console.WriteLine($"notice-changes={notices}");
        foreach (var f in failures) Console.WriteLine("FAILED " + f);
        return failures.Count == 0 ? 0 : 1;
    }

    private static int Loaded(string data)
    {
        using var game = GameRun.Start(data);
        game.Frame(1f / 60);
        int gems = GameRun.Manager(game).data.gems;
        World.Reset();   // read only: this start must not save
        return gems;
    }

    // Writes until the file system refuses, then leaves it full.
    private static void Fill(string filler)
    {
        var chunk = new byte[4096];
        try
        {
            using var stream = new FileStream(filler, FileMode.Create);
            while (true) { stream.Write(chunk); stream.Flush(); }
        }
        catch (IOException e) when (AtomicFile.IsDiskFull(e)) { }
    }
}
