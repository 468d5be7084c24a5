using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

public class PrefsTests : EngineTest
{
    [Fact]
    public void Values_round_trip_through_the_file()
    {
        Prefs.SetInt("coins", 42);
        Prefs.SetString("name", "Ærin \"the\" smith");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        Prefs.Save();
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));

        Prefs.Reload();
        Assert.Equal(42, Prefs.GetInt("coins"));
        Assert.Equal("Ærin \"the\" smith", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(7, Prefs.GetInt("name", 7)); // a string is not an integer
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_file()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetString("b", "x");
        Prefs.Save();
        Prefs.DeleteAll();
        Prefs.Save();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("a"));
        Assert.False(Prefs.HasKey("b"));
    }

    [Theory]
    [InlineData("{\"coins\": 4")]
    [InlineData("[1]")]
    [InlineData("{\"coins\": 4.5}")]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string damaged)
    {
        var path = Path.Combine(DataDir, Prefs.FileName);
        File.WriteAllText(path, damaged);
        Log.ClearRecent();

        Prefs.Reload();
        Assert.False(Prefs.HasKey("coins"));
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(Log.Recent, l => l.Contains("damaged") && l.Contains(aside));
        Prefs.SetInt("coins", 1);
        Prefs.Save();
        Assert.Equal(damaged, File.ReadAllText(aside)); // never overwritten
    }

    [Theory]
    [InlineData("{\"coins\": 4")]
    [InlineData("")]
    public void A_damaged_file_falls_back_to_the_one_written_before(string damaged)
    {
        Prefs.SetString("LastGemClaimTime", "3777186432");
        Prefs.Save();
        Prefs.SetInt("coins", 2);
        Prefs.Save();                            // the first file is now the backup
        File.WriteAllText(Prefs.FilePath, damaged);
        Log.ClearRecent();

        Prefs.Reload();
        Assert.Equal("3777186432", Prefs.GetString("LastGemClaimTime"));
        Assert.False(Prefs.HasKey("coins"));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"))));
        Assert.Contains(Log.Recent, l => l.Contains("backup"));
    }

    [Fact]
    public void A_planted_link_at_the_temporary_file_is_replaced_not_written_through()
    {
        if (OperatingSystem.IsWindows()) return;
        string outside = Path.Combine(DataDir, "..", Path.GetFileName(DataDir) + "-outside.txt");
        File.WriteAllText(outside, "keep me");
        try
        {
            Prefs.SetInt("coins", 1);
            File.CreateSymbolicLink(Prefs.FilePath + ".tmp", outside);
            Prefs.Save();
            Assert.Equal("keep me", File.ReadAllText(outside));
            Prefs.Reload();
            Assert.Equal(1, Prefs.GetInt("coins"));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void Focus_loss_writes_pending_changes()
    {
        Prefs.SetInt("sound", 0);
        World.Focus(false);
        Assert.Contains("\"sound\": 0", File.ReadAllText(Prefs.FilePath));
    }
}

[Collection(ProcessWideCollection.Name)]
public class DataDirectoryTests : EngineTest
{
    [Fact]
    public void Command_line_then_environment_then_the_user_folder()
    {
        var env = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, "/tmp/from-env");
            Assert.Equal("/tmp/from-cli", DataDirectory.Resolve(["--scene", "x", "--data-dir", "/tmp/from-cli"]));
            Assert.Equal("/tmp/eq", DataDirectory.Resolve(["--data-dir=/tmp/eq"]));
            Assert.Equal("/tmp/from-env", DataDirectory.Resolve([]));
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, null);
            var fallback = DataDirectory.Resolve([]);
            Assert.True(Path.IsPathFullyQualified(fallback));
            Assert.EndsWith("EmberHollow", fallback);
        }
        finally { Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, env); }
    }

    [Fact]
    public void Xdg_data_home_is_used_only_when_absolute()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/EmberHollow", DataDirectory.DefaultPath());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            Assert.EndsWith(Path.Combine(".local", "share", "EmberHollow"), DataDirectory.DefaultPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg); }
    }

    [Fact]
    public void A_directory_that_cannot_hold_the_data_is_named_in_one_sentence()
    {
        string file = Path.Combine(DataDir, "a-file");
        File.WriteAllText(file, "");

        Assert.Equal($"The data directory {file} cannot be used: it is a file.", DataDirectory.Problem(file));
        Assert.Equal($"The data directory {file}/sub/dir cannot be used: it lies under the file {file}.",
            DataDirectory.Problem(Path.Combine(file, "sub", "dir")));
        Assert.Null(DataDirectory.Problem(Path.Combine(DataDir, "fresh")));
        Assert.True(Directory.Exists(Path.Combine(DataDir, "fresh")));
    }

    [Fact]
    public void A_relative_directory_is_made_absolute_and_created()
    {
        var rel = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(DataDir, "sub"));
        DataDirectory.Set(rel);
        Assert.Equal(Path.Combine(DataDir, "sub"), DataDirectory.Path);
        Assert.True(Directory.Exists(DataDirectory.Path));
    }
}

[Collection(ProcessWideCollection.Name)]
public class SettingsTests : EngineTest
{
    [Theory]
    [InlineData("ntpHost", "EMBERHOLLOW_NTP_HOST")]
    [InlineData("probeURL", "EMBERHOLLOW_PROBE_URL")]
    [InlineData("HTTPServerPort", "EMBERHOLLOW_HTTP_SERVER_PORT")]
    [InlineData("autosaveInterval2", "EMBERHOLLOW_AUTOSAVE_INTERVAL2")]
    public void Environment_names_are_upper_snake(string name, string env) =>
        Assert.Equal(env, Settings.EnvironmentName(name));

    [Fact]
    public void User_file_overrides_shipped_defaults_and_environment_overrides_both()
    {
        // The shipped defaults carry ntpHost and ntpPort.
        Assert.Equal(123, Settings.GetInt("ntpPort"));
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), "{\"ntpPort\": 1234, \"rate\": 0.25, \"fast\": true}");
        Settings.Reload();
        Assert.Equal(1234, Settings.GetInt("ntpPort"));
        Assert.Equal(0.25, Settings.GetDouble("rate"));
        Assert.True(Settings.GetBool("fast"));
        Assert.Equal("fallback", Settings.GetString("missing", "fallback"));
        try
        {
            Environment.SetEnvironmentVariable("EMBERHOLLOW_NTP_PORT", "5555");
            Assert.Equal(5555, Settings.GetInt("ntpPort"));
        }
        finally { Environment.SetEnvironmentVariable("EMBERHOLLOW_NTP_PORT", null); }
    }

    [Fact]
    public void A_damaged_user_file_leaves_the_defaults()
    {
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), "{ntpPort");
        Settings.Reload();
        Assert.Equal(123, Settings.GetInt("ntpPort"));
    }
}

[Collection(ProcessWideCollection.Name)]
public class ContentTests : EngineTest
{
    public class Palette
    {
        public string Name = "";
        public List<int> Sizes = new();
    }

    [Fact]
    public void The_same_name_gives_the_same_object()
    {
        var dir = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(dir, "ui"));
        File.WriteAllText(Path.Combine(dir, "ui", "test.json"), "{\"Name\":\"warm\",\"Sizes\":[1,2]}");
        var original = Content.Root;
        try
        {
            Content.SetRoot(dir);
            var a = Content.Load<Palette>("ui/test");
            Assert.Equal("warm", a.Name);
            Assert.Same(a, Content.Load<Palette>("ui/test"));
            Assert.True(Content.Exists("ui/test"));
            Assert.Equal(Path.Combine(dir, "ui", "panel.png"), Content.PicturePath("ui/panel"));
            Assert.Throws<ArgumentException>(() => Content.Load<Palette>("../secrets"));
            Assert.Throws<FileNotFoundException>(() => Content.Load<Palette>("nothing"));
        }
        finally { Content.SetRoot(original); }
    }
}
