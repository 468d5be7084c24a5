/*
 * Runs the whole game against a game-services server on the loopback address, both a working one
 * and ones that fail in different ways. The fixture starts a game whose settings name the server,
 * and its helpers run frames until an answer has arrived, since requests finish on a worker. Reads
 * of a game's state go through In, which enters that game's scope first, because more than one
 * game can be alive in a test. The tests then cover registration and the kept token, the
 * leaderboard views, renaming, and play without a usable server.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.Tests.Accounts;

/// <summary>The game pointed at a game-services server by its setting, as a player sets it up.</summary>
public abstract class OnlineFixture : GameServicesFixture
{
    /// <summary>
    /// Games and folders beyond the fixture's own, remembered so that Dispose can clean them up.
    /// </summary>
    private readonly List<HeadlessGame> others = new();
    private readonly List<string> otherDirs = new();

    /// <summary>
    /// Starts a game that finds its provider through the settings, as none is passed in the
    /// options. Without dataDir it uses the test's own folder and becomes Game, so the inherited
    /// helpers act on it; a caller that restarts disposes the previous one first. With dataDir it
    /// is a separate game, which leaves Game untouched.
    /// </summary>
    protected HeadlessGame StartOnline(Uri server, string name = "Ada", double timeoutSeconds = 10, string? dataDir = null)
    {
        var options = new GameOptions
        {
            Network = Network,
            BeforeSceneLoad = () =>
            {
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
                Settings.Override(HttpGameServices.UrlSetting, server.AbsoluteUri);
                // Written with the invariant culture so that 0.5 stays "0.5" on a machine that
                // uses a decimal comma.
                Settings.Override(HttpGameServices.TimeoutSetting, timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Settings.Override("localPlayerName", name);
            },
        };
        if (dataDir == null)
        {
            Game = HeadlessGame.Start(DataDir, MainScene.Name, options);
            return Game;
        }
        var other = HeadlessGame.Start(dataDir, MainScene.Name, options);
        others.Add(other);
        return other;
    }

    /// <summary>Another computer's data folder for the same player: the token file goes with them.</summary>
    protected string SecondComputer()
    {
        // The random name keeps test runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "eh-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Needs an earlier sign-in from DataDir: until the token file exists there, the copy
        // throws.
        File.Copy(Path.Combine(DataDir, FileTokenStore.FileName), Path.Combine(dir, FileTokenStore.FileName));
        otherDirs.Add(dir);
        return dir;
    }

    /// <summary>Runs frames until the condition holds (the server answers on a worker), or fails after a while.</summary>
    protected static void Until(HeadlessGame game, Func<bool> done, string what, float step = 1 / 30f)
    {
        // The limit is real time, not game time, because the server's answer does not depend on
        // how far the frames have advanced.
        var until = DateTime.UtcNow.AddSeconds(30);
        // Checked before the first frame, so a condition that already holds costs none.
        while (!In(game, done))
        {
            Assert.True(DateTime.UtcNow < until, "Never came: " + what);
            game.Frame(step);
            // Gives the worker a moment between frames instead of spinning.
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Reads while the game's scope is entered, so statics such as InGameManager.instance are used
    /// in that game's scope. The scope ends on return, even when the read throws.
    /// </summary>
    protected static T In<T>(HeadlessGame game, Func<T> read)
    {
        using var scope = game.Enter();
        return read();
    }

    protected static void In(HeadlessGame game, Action act)
    {
        using var scope = game.Enter();
        act();
    }

    protected static bool SignedIn(HeadlessGame game) => In(game, () => InGameManager.instance!.hasGameServicesConnection);

    /// <summary>
    /// Waits for the sign-in, then opens the settings, where the buttons and labels used by the
    /// tests are. The extra frame lets the tab update before it is read. Returns the same game, so
    /// it can wrap StartOnline.
    /// </summary>
    protected static HeadlessGame SignIn(HeadlessGame game)
    {
        Until(game, () => InGameManager.instance!.hasGameServicesConnection, "sign-in");
        In(game, () => game.Find<Navigator>()!.OpenSettings());
        game.Frame(0.01f);
        return game;
    }

    protected static string Text(HeadlessGame game, string name) => In(game, () => game.FindObject(name)!.GetComponent<Label>()!.Text);

    /// <summary>
    /// Reads the token file directly, without a running game. Tokens are kept by server address,
    /// and null means that none is stored for this one.
    /// </summary>
    protected static string? Token(string dataDir, Uri server) => new FileTokenStore(Path.Combine(dataDir, FileTokenStore.FileName)).Load(server.AbsoluteUri);

    /// <summary>The cloud save as the server holds it, read with the player's token.</summary>
    protected static async Task<(long Generation, JsonElement Bundle)?> CloudOf(Uri server, string token)
    {
        // Asks the server itself, so the result does not rest on what a game believes it uploaded.
        // A 404 means no save yet and gives null; any other failure status throws.
        using var http = new HttpClient { BaseAddress = server };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/saves/me");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var r = await http.SendAsync(request);
        if (r.StatusCode == System.Net.HttpStatusCode.NotFound) return null;
        r.EnsureSuccessStatusCode();
        // Clone makes the element independent of the parsed document, so the bundle can be
        // returned and read later.
        var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
        return (doc.GetProperty("generation").GetInt64(), doc.GetProperty("bundle"));
    }

    /// <summary>The coins of the game a bundle holds.</summary>
    protected static double CoinsIn(JsonElement bundle)
    {
        // A bundle maps file names to file contents held as strings, so the player data is a JSON
        // text inside the JSON and needs a second parse.
        var data = new GameData();
        RecordJson.Populate(data, bundle.GetProperty("files").GetProperty(SaveManager.playerDataFileName).GetString()!);
        return data.coins.ToDouble();
    }

    public override void Dispose()
    {
        // Games close before their folders are deleted, since a running game may still have files
        // open there.
        foreach (var g in others) g.Dispose();
        base.Dispose();
        foreach (var d in otherDirs)
        {
            // A folder that cannot be removed is left behind in the temp directory; that should
            // not turn a passing test into a failing one.
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }
}

public class OnlineGameServicesTests : OnlineFixture
{
    [Fact]
    public async Task The_setting_picks_the_server_sign_in_registers_once_and_the_token_stays_out_of_the_prefs()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        // Markup in the name lets the later checks show that it is drawn as typed and not turned
        // into bold text.
        var game = SignIn(StartOnline(server.Url, "<b>Ada</b>"));
        Assert.IsType<HttpGameServices>(In(game, () => Services.GameServices));
        // Kept to compare with the id after the restart.
        var id = In(game, () => Services.GameServices.UserId);
        Assert.Equal("Succesfully Authenticated", Manager.statusText!.Text);
        Assert.Equal("Hello<b>Ada</b>You have an Id of " + id, Manager.descriptionText!.Text);
        Assert.Equal("Server: " + server.Url.AbsoluteUri, Text(game, "Server"));
        Assert.Equal("Name: <b>Ada</b>", Text(game, "PlayerName"));
        Assert.False(game.FindObject("PlayerName")!.GetComponent<Label>()!.RichText);
        var token = Token(DataDir, server.Url);
        Assert.NotNull(token);
        // The game is closed first, so whatever it writes on the way out is searched for the token
        // as well.
        game.Dispose();
        // Not in the prefs, the log or anywhere else in the data folder but its own file.
        foreach (var file in Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != FileTokenStore.FileName))
            Assert.DoesNotContain(token, File.ReadAllText(file));

        // The next start signs in with the kept token: the same player, whatever the setting's name says now.
        game = SignIn(StartOnline(server.Url, "Someone else"));
        // An unchanged id and name show that the kept token decides who signs in. The name in the
        // setting counts when registering, and this start does not register again.
        Assert.Equal(id, In(game, () => Services.GameServices.UserId));
        Assert.Equal("Name: <b>Ada</b>", Text(game, "PlayerName"));
    }

    [Fact]
    public async Task Scores_post_as_before_and_the_screen_shows_the_servers_best_and_the_players_neighbourhood()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        // Eleven players ahead and one behind, so the neighbourhood is not the whole board.
        for (int i = 0; i < 12; i++)
        {
            // A token store of its own makes each client register as a new player. The scores run
            // from 10 for P0 to 20 for P10, and P11 gets 1.
            using var c = new HttpGameServices(server.Url, new MemoryTokenStore(), TimeSpan.FromSeconds(10));
            c.NameForRegistration = "P" + i;
            c.Initialize(GameServicesConfiguration.Default);
            c.Activate();
            var done = false;
            // The score is reported from the sign-in's callback, because a post needs a signed-in
            // player.
            c.Authenticate(SignInInteractivity.CanPromptOnce, _ => c.ReportScore(i == 11 ? 1 : 10 + i, GameServicesIds.leaderboard_ember_hollow_leaderboard, _ => done = true));
            // The callbacks arrive through frames. No game is running yet, so the world is stepped
            // directly.
            while (!done) { World.Frame(0.01f); Thread.Sleep(2); }
        }
        var game = SignIn(StartOnline(server.Url, "<color=red>Me</color>"));
        M.data.coins = 12345; // a score of 4
        TapButton("LeaderboardButton");
        Assert.True(Screen.IsShown); // at once, before any answer
        // Waits for both answers. Thirteen rows are the twelve clients and the player, so a board
        // without the player's own score does not pass.
        Until(game, () => Board.debugText!.Text.Length > 0 && Screen.Rows.Count(r => r.SceneObject.ActiveSelf) == 13, "the post and the board");
        Assert.Equal("Score Posted of 4", Board.debugText!.Text);

        List<(string, string, string, bool)> Shown() => Screen.Rows.Where(r => r.SceneObject.ActiveSelf)
            .Select(r => (r.rankText.Text, r.nameText.PlainText, r.scoreText.Text, r.playerMark.ActiveSelf)).ToList();
        var top = Shown();
        Assert.Equal(("1", "P10", "20", false), top[0]);
        // Eleven scores from 10 to 20 lie ahead of the player's 4, which makes rank 12, and P11
        // with 1 comes last.
        Assert.Equal(("12", "<color=red>Me</color>", "4", true), top[11]);
        Assert.Equal(("13", "P11", "1", false), top[12]);

        TapButton("AroundButton");
        // Seven rows are ranks 7 to 13: five above the player, the player, and the single one
        // below. P4 opens the list because its 14 is the seventh best of 20 down to 14.
        Until(game, () => Shown().Count == 7, "the neighbourhood");
        var around = Shown();
        Assert.Equal(("7", "P4", "14", false), around[0]);
        Assert.Equal(("12", "<color=red>Me</color>", "4", true), around[5]);
        Assert.Equal(("13", "P11", "1", false), around[6]);

        TapButton("LeaderboardCloseButton");
        Assert.False(Screen.IsShown);
    }

    [Fact]
    public async Task A_player_with_no_score_yet_sees_why_the_neighbourhood_is_empty()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        var game = SignIn(StartOnline(server.Url));
        // The view is chosen before the screen opens, so opening it asks for the neighbourhood.
        // The player has posted nothing, so there is no place on the board to centre on.
        In(game, () => Screen.ShowView(LeaderboardView.AroundPlayer));
        In(game, () => Screen.Show());
        var empty = game.FindObject("Empty")!.GetComponent<Label>()!;
        Until(game, () => empty.Text == LeaderboardScreen.NoScoreAround, "the empty neighbourhood");
        Assert.True(empty.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task The_name_is_renamed_on_the_server_from_the_pop_up_and_escape_keeps_the_old_one()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        var game = SignIn(StartOnline(server.Url));
        var popUp = game.Find<PlayerProfile>()!.popUp!;
        TapButton("RenameButton");
        Assert.True(popUp.Overlay.ActiveSelf);
        Assert.True(popUp.Field.IsFocused);

        // Typing "B" must not change the buy amount, nor "1" collect a line.
        var buyMode = M.Session.BuyMode;
        // Key presses and typed text are separate inputs. The two backspaces cut "Ada" to "A", the
        // pressed B and 1 add no letters, and Type then appends its text, giving "AB1 " and the
        // override mark.
        game.PressKeys(Input.Backspace);
        game.Frame(0.01f);
        game.PressKeys(Input.Backspace, 'B', '1');
        game.Frame(0.01f);
        game.Type("B1 \u202E");
        game.Frame(0.01f);
        // The bar at the end is the caret, drawn as part of the display text.
        Assert.Equal("AB1 \u202E|", popUp.Field.Display!.Text);
        Assert.Equal(buyMode, M.Session.BuyMode);
        // The server refuses the override mark; the pop-up stays with its words, ready for another try.
        game.PressKeys(Input.Enter);
        // The frame takes in the key press; the refusal comes later from the server.
        game.Frame(0.01f);
        Until(game, () => popUp.Problem.Text.Contains("control character", StringComparison.Ordinal), "the refusal");
        Assert.True(popUp.Overlay.ActiveSelf);
        Assert.Equal("Name: Ada", Text(game, "PlayerName"));

        // Removes the override mark, and the second backspace the space, leaving "AB1". Each press
        // gets a frame of its own, so that the repeated key counts twice.
        game.PressKeys(Input.Backspace);
        game.Frame(0.01f);
        game.PressKeys(Input.Backspace);
        game.Frame(0.01f);
        game.Type("ea");
        game.Frame(0.01f);
        // After "ea" the field holds "AB1ea". Home moves the caret to the front and Delete takes
        // the A, leaving "B1ea" with the caret still before it.
        game.PressKeys(Input.Home);
        game.Frame(0.01f);
        game.PressKeys(Input.Delete);
        game.Frame(0.01f);
        Assert.Equal("|B1ea", popUp.Field.Display!.Text);
        game.PressKeys(Input.Enter);
        game.Frame(0.01f);
        // The pop-up closes when the server has accepted the name, so the label is read after
        // that.
        Until(game, () => !popUp.Overlay.ActiveSelf, "the rename");
        Assert.Equal("Name: B1ea", Text(game, "PlayerName"));
        // Typing must end with the pop-up, or the game's own keys would stay blocked.
        Assert.False(Input.IsTyping);

        // Escape takes the pop-up away with the name as it was, and goes no further than the pop-up.
        TapButton("RenameButton");
        game.Type("zzz");
        game.Frame(0.01f);
        game.PressBack();
        game.Frame(0.01f);
        Assert.False(popUp.Overlay.ActiveSelf);
        Assert.True(Game.Find<Navigator>()!.SettingsTab!.ActiveSelf);
        Assert.Equal("Name: B1ea", Text(game, "PlayerName"));

        // The next start reads the name back from the server.
        game.Dispose();
        // The setting still says "Ada" on this start, so "B1ea" can only have come from the
        // server.
        game = SignIn(StartOnline(server.Url));
        Assert.Equal("Name: B1ea", Text(game, "PlayerName"));
    }
}

/// <summary>Servers that are down, silent, refusing or answering nonsense: the game plays on with the texts it has.</summary>
public class BadGameServerTests : OnlineFixture
{
    /// <summary>
    /// Pairs each kind of server with the status its sign-in ends in. No connection and no answer
    /// in time count as NetworkError; an answer that arrives but cannot be used, by its shape or
    /// its status code, is an InternalError.
    /// </summary>
    public static TheoryData<string, string> Servers => new()
    {
        { "closed", "NetworkError" },
        { "silent", "NetworkError" },
        { "garbage", "InternalError" },
        { "refusing", "InternalError" },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void The_game_plays_on_with_the_failure_texts(string kind, string status)
    {
        // The garbage answer is valid HTTP and valid JSON, but an array. Each Content-Length must
        // match its body (7 and 33 bytes), or the case would test a broken transfer instead.
        using var bad = kind switch
        {
            "closed" => BadServer.Closed(),
            "silent" => BadServer.Silent(),
            "garbage" => BadServer.Answering("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 7\r\nConnection: close\r\n\r\n[1,2,3]"),
            _ => BadServer.Answering("HTTP/1.1 503 Service Unavailable\r\nContent-Type: application/problem+json\r\nContent-Length: 33\r\nConnection: close\r\n\r\n{\"title\":\"<size=300>Down</size>\"}"),
        };
        // A half-second timeout brings the silent server's failure well within the 30 seconds
        // Until allows.
        var game = StartOnline(bad.Url, timeoutSeconds: 0.5);
        game.Frames(3, 0.01f);
        // Frames run while the sign-in is on its way: nothing waits on the server.
        if (kind == "silent") Assert.Equal("Signing in...", Manager.statusText!.Text);
        // Waits for the text to change rather than for the expected one, so a wrong outcome fails
        // at once with both texts shown.
        Until(game, () => Manager.statusText!.Text != "Signing in...", "the sign-in's end");
        Assert.Equal("Failed to Authenticate", Manager.statusText!.Text);
        Assert.Equal("Failed to Authenticate: " + status, Manager.descriptionText!.Text);
        Assert.True(Manager.FailedPanel!.ActiveSelf);
        Assert.False(M.hasGameServicesConnection);

        // Not signed in, the post must still end with a text and not leave the player waiting.
        Board.DoLeaderboardPost(3);
        Until(game, () => Board.debugText!.Text.Length > 0, "the post's end");
        Assert.Equal("Score Failed to Post", Board.debugText!.Text);
        // The board needs no sign-in: asked for, it fails with a line of text, drawn as the server sent it.
        Screen.Show();
        var empty = Game.FindObject("Empty")!.GetComponent<Label>()!;
        // Waits for the loading text to go, whichever failure replaces it.
        Until(game, () => empty.Text != LeaderboardScreen.Loading, "the board's end");
        Assert.StartsWith("The leaderboard could not be loaded.", empty.PlainText);
        // The title in the refusing server's answer carries a size tag, which must show as
        // characters and not enlarge the text.
        if (kind == "refusing") Assert.Contains("503: <size=300>Down</size>", empty.PlainText);
        Screen.Close();

        var cloud = game.Find<CloudSaveManager>()!;
        cloud.UploadNow();
        // Read straight after the call with no frame between, so the refusal is decided locally
        // without asking the server.
        Assert.Equal("Sign in to the game services first.", Text(game, "CloudMessage"));
        Assert.False(game.FindObject("UploadButton")!.GetComponent<Button>()!.Interactable);

        // The game goes on: a line still pays.
        M.data.coins = 0;
        Game.Tap(Game.FindObject("CollectButton")!);
        Until(game, () => M.data.coins > 0, "a payout");
    }
}
