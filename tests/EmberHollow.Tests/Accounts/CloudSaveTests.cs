using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Accounts;

/// <summary>The game's save in the cloud, against the real server, with one or two computers of the same player.</summary>
public class CloudSaveTests : OnlineFixture
{
    private static CloudSaveManager Cloud(HeadlessGame game) => game.Find<CloudSaveManager>()!;

    private static void SetCoins(HeadlessGame game, double coins) => In(game, () => InGameManager.instance!.data.coins = coins);

    private static double Coins(HeadlessGame game) => In(game, () => InGameManager.instance!.data.coins.ToDouble());

    private static void Save(HeadlessGame game) => In(game, () => InGameManager.instance!.Session.Save(SaveReason.Autosave));

    private static void WaitIdle(HeadlessGame game) => Until(game, () => !Cloud(game).IsBusy, "the cloud's answer");

    // The question's row of that figure, the cloud's game in the first column and this computer's in the second.
    private static string Figure(HeadlessGame game, string column, string figure) => In(game, () =>
    {
        var question = game.FindObject(CloudSaveManager.QuestionName)!;
        for (int i = 0; question.FindChild("Row" + i) is { } row; i++)
            if (row.FindChild("Caption")!.GetComponent<Label>()!.Text == figure) return row.FindChild(column)!.GetComponent<Label>()!.Text;
        throw new InvalidOperationException("No row " + figure);
    });

    private static string Question(HeadlessGame game) =>
        In(game, () => game.FindObject(CloudSaveManager.QuestionName)!.FindChild("Note")!.GetComponent<Label>()!.Text);

    private static void Tap(HeadlessGame game, string name) => game.Tap(game.FindObject(name)!);

    [Fact]
    public async Task Keeping_the_save_in_the_cloud_uploads_after_a_save_that_changed_something_at_most_once_a_minute_and_at_close()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        var game = SignIn(StartOnline(server.Url));
        var token = Token(DataDir, server.Url)!;
        Assert.Null(await CloudOf(server.Url, token));
        Assert.Equal("Off", In(game, () => Cloud(game).keepText!.Text));

        // Turned on: the cloud has nothing yet, so this game goes up.
        SetCoins(game, 100);
        Tap(game, "KeepInCloudButton");
        Until(game, () => CloudSaveManager.AgreedGeneration == 1, "the first upload");
        Assert.Equal("On", In(game, () => Cloud(game).keepText!.Text));
        Assert.Equal(100, CoinsIn((await CloudOf(server.Url, token))!.Value.Bundle));

        // A save that changed nothing sends nothing; one that did waits for the minute to be up.
        Save(game);
        SetCoins(game, 200);
        Save(game);
        game.Frames(40, 0.25f); // ten seconds
        Assert.Equal(1, (await CloudOf(server.Url, token))!.Value.Generation);
        game.Frames(200, 0.25f);
        Until(game, () => CloudSaveManager.AgreedGeneration == 2, "the upload a minute later");
        Assert.Equal(200, CoinsIn((await CloudOf(server.Url, token))!.Value.Bundle));

        // Closing uploads what it saves, within the minute, and keeps the agreement for the next start.
        SetCoins(game, 300);
        game.Dispose();
        var atClose = (await CloudOf(server.Url, token))!.Value;
        Assert.Equal(3, atClose.Generation);
        Assert.Equal(300, CoinsIn(atClose.Bundle));
        game = SignIn(StartOnline(server.Url));
        WaitIdle(game);
        Assert.Equal(3, CloudSaveManager.AgreedGeneration);
        Assert.False(Cloud(game).IsAsking); // the cloud has what this computer has: nothing to ask
    }

    [Fact]
    public async Task When_both_changed_the_game_asks_with_both_games_side_by_side_and_changes_nothing_without_an_answer()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        var a = SignIn(StartOnline(server.Url));
        SetCoins(a, 500);
        Tap(a, "UploadButton");
        WaitIdle(a);
        var token = Token(DataDir, server.Url)!;
        Assert.Equal(1, (await CloudOf(server.Url, token))!.Value.Generation);

        // The same player on a second computer, which has a game of its own and has never agreed with the cloud.
        var dirB = SecondComputer();
        var b = SignIn(StartOnline(server.Url, dataDir: dirB));
        SetCoins(b, 300);
        In(b, () => InGameManager.instance!.data.gems = 7);
        Save(b);
        Tap(b, "UploadButton");
        Until(b, () => Cloud(b).IsAsking, "the question");
        Assert.Contains("another game", Question(b));
        Assert.Equal("500", Figure(b, "First", "Coins"));
        Assert.Equal("300", Figure(b, "Second", "Coins"));
        Assert.Equal("7", Figure(b, "Second", "Gems"));
        Assert.NotEqual("unknown", Figure(b, "First", "Saved"));

        // Later: nothing changes, here or in the cloud, and the cloud's generation stands.
        Tap(b, "LaterAnswer");
        Assert.False(Cloud(b).IsAsking);
        Assert.Equal(300, Coins(b));
        Assert.Equal(1, (await CloudOf(server.Url, token))!.Value.Generation);
        Assert.Contains("Nothing was changed", Text(b, "CloudMessage"));
        // No upload goes over the cloud's game while the choice waits, not even after a save that changed something.
        In(b, () => CloudSaveManager.Keep = true);
        Save(b);
        b.Frames(300, 0.25f);
        Assert.Equal(1, (await CloudOf(server.Url, token))!.Value.Generation);

        // Keeping this computer's game: the cloud's is exported first, then this one goes up over it.
        Tap(b, "UploadButton");
        Until(b, () => Cloud(b).IsAsking, "the question again");
        Tap(b, "SecondAnswer");
        WaitIdle(b);
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(dirB, SaveTransfer.ExportFolder), "cloud-before-upload-*.json"));
        Assert.Contains("\"format\"", File.ReadAllText(kept));
        var cloud = (await CloudOf(server.Url, token))!.Value;
        Assert.Equal(2, cloud.Generation);
        Assert.Equal(300, CoinsIn(cloud.Bundle));

        // The first computer has not changed since it uploaded: a download plays the cloud's game, after keeping its own.
        Tap(a, "DownloadButton");
        WaitIdle(a);
        Assert.Equal(300, Coins(a));
        Assert.Equal(7, In(a, () => InGameManager.instance!.data.gems));
        Assert.Single(Directory.GetFiles(Path.Combine(DataDir, SaveTransfer.ExportFolder), "before-cloud-download-*.json"));
        Assert.Equal(2, In(a, () => CloudSaveManager.AgreedGeneration));
        Assert.Contains("Save imported from the cloud", In(a, () => Log.Recent));

        // Both agree on generation 2 now; each plays on, the first uploads, and the second is asked.
        SetCoins(a, 900);
        Tap(a, "UploadButton");
        WaitIdle(a);
        SetCoins(b, 301);
        Tap(b, "UploadButton");
        Until(b, () => Cloud(b).IsAsking, "the question after both played on");
        Assert.Contains("each changed since they last agreed", Question(b));
        Assert.Equal("900", Figure(b, "First", "Coins"));
        Assert.Equal("301", Figure(b, "Second", "Coins"));
        Assert.Equal(3, (await CloudOf(server.Url, token))!.Value.Generation);
    }

    [Fact]
    public async Task Playing_the_clouds_game_from_the_question_keeps_this_one_first_and_a_cloud_copy_that_is_no_save_changes_nothing()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        var a = SignIn(StartOnline(server.Url));
        SetCoins(a, 500);
        Tap(a, "UploadButton");
        WaitIdle(a);

        var dirB = SecondComputer();
        var b = SignIn(StartOnline(server.Url, dataDir: dirB));
        SetCoins(b, 300);
        Tap(b, "DownloadButton");
        Until(b, () => Cloud(b).IsAsking, "the question");
        Assert.Equal(300, Coins(b)); // nothing replaced before the answer
        Tap(b, "FirstAnswer");
        Assert.Equal(500, Coins(b));
        var before = Assert.Single(Directory.GetFiles(Path.Combine(dirB, SaveTransfer.ExportFolder), "before-cloud-download-*.json"));
        Assert.Equal(300, CoinsIn(System.Text.Json.JsonDocument.Parse(File.ReadAllText(before)).RootElement));
        // The game now is the cloud's: saving it sends nothing back.
        In(b, () => CloudSaveManager.Keep = true);
        Save(b);
        b.Frames(250, 0.25f);
        var token = Token(DataDir, server.Url)!;
        Assert.Equal(1, (await CloudOf(server.Url, token))!.Value.Generation);

        // A cloud copy this game cannot read (uploaded by something else) goes through the import's checks and is refused.
        using (var http = new HttpClient { BaseAddress = server.Url })
        {
            using var put = new HttpRequestMessage(HttpMethod.Put, "v1/saves/me?basedOn=1")
            {
                Content = new StringContent("{\"format\":\"SomethingElse\",\"files\":{}}", System.Text.Encoding.UTF8, "application/json"),
            };
            put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            (await http.SendAsync(put)).EnsureSuccessStatusCode();
        }
        Tap(b, "DownloadButton");
        WaitIdle(b);
        Assert.False(Cloud(b).IsAsking);
        Assert.Equal(500, Coins(b));
        Assert.Contains("not a save this game can read", Text(b, "CloudMessage"));
    }
}
