using System.Diagnostics;
using EmberHollow.SaveTool;

namespace EmberHollow.Tests.Persistence;

/// <summary>Real saves in a child process: killed at random moments, and on a file system that fills up.</summary>
public class SaveCrashTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "eh-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void After_a_kill_at_any_moment_the_files_that_load_are_all_of_one_save()
    {
        if (OperatingSystem.IsWindows()) return;
        var report = KillRun.Run(Path.Combine(root, "data"), kills: 30, seed: 15);

        Assert.True(report.Problems.Count == 0, report.ToString());
        Assert.Equal(30, report.LoadedLastComplete + report.LoadedInProgress + report.BeforeAnySave);
        Assert.True(report.SavesWritten > 30, report.ToString());
    }

    [Fact]
    public void A_kill_in_the_middle_of_buying_packs_never_credits_one_twice_or_loses_one()
    {
        if (OperatingSystem.IsWindows()) return;
        var report = PurchaseKillRun.Run(Path.Combine(root, "data"), kills: 20, seed: 3);

        Assert.True(report.Problems.Count == 0, report.ToString());
        Assert.Equal((0, 0), (report.DoubleCredits, report.LostCredits));
        Assert.True(report.Paid > 20, report.ToString());
    }

    [Fact]
    public void A_second_game_on_the_folder_of_a_saving_one_is_refused_and_the_first_save_comes_back_whole()
    {
        if (OperatingSystem.IsWindows()) return;
        var report = TwinRun.Run(Path.Combine(root, "data"), rounds: 4, seed: 9);

        Assert.True(report.Problems.Count == 0, report.ToString());
        Assert.Equal((4, 4), (report.Refused, report.FirstIntact));
    }

    [Fact]
    public void On_a_full_disk_the_game_starts_keeps_the_last_save_says_so_and_saves_again_when_there_is_room()
    {
        // A small tmpfs of our own, mounted in a private mount namespace so nothing else sees it.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/unshare")) return;
        Directory.CreateDirectory(root);
        var tool = KillRun.ChildStart("full-disk", root);
        var start = new ProcessStartInfo("/usr/bin/unshare") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-rm", "sh", "-c", "mount -t tmpfs -o size=512k tmpfs \"$1\" && shift && exec \"$@\"", "sh", root, tool.FileName })
            start.ArgumentList.Add(a);
        foreach (var a in tool.ArgumentList) start.ArgumentList.Add(a);

        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd() + child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(2)));

        Assert.True(child.ExitCode == 0, output);
        Assert.Contains("notice=Could not save: the disk is full", output);
        Assert.Contains("save-failures-logged=1", output);
        Assert.Contains("notice-after-room=none", output);
    }
}
