using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

[Collection("window")]
public sealed class SoundTests
{
    private sealed class Recorder : ISoundOutput
    {
        public readonly List<string> Played = new();
        public (float Volume, bool Muted) Applied;
        public void Play(string name) => Played.Add(name);
        public void Apply(float volume, bool muted) => Applied = (volume, muted);
    }

    [Theory]
    [InlineData(Sound.Collect)]
    [InlineData(Sound.Buy)]
    [InlineData(Sound.Milestone)]
    [InlineData(Sound.Claim)]
    [InlineData(Sound.Refused)]
    [InlineData(AchievementNotice.SoundName)]
    [InlineData(DesktopAudio.AmbientName)]
    public void Every_sound_the_game_plays_ships_as_a_short_mono_wav(string name)
    {
        var path = Path.Combine(Content.Root, "sounds", name + ".wav");
        Assert.True(File.Exists(path), $"no {path}");
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));   // PCM
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));   // mono
        int rate = BitConverter.ToInt32(bytes, 24);
        double seconds = (bytes.Length - 44) / (2.0 * rate);
        Assert.InRange(seconds, 0.1, name == DesktopAudio.AmbientName ? 20 : 1.5);
    }

    [Fact]
    public void The_game_plays_its_effects_on_collect_buy_milestone_and_refusal_and_keeps_volume_and_mute_in_the_prefs()
    {
        var data = Directory.CreateTempSubdirectory("emberhollow-sound-").FullName;
        try
        {
            var recorder = new Recorder();
            using (var game = HeadlessGame.Start(data, MainScene.Name, new GameOptions { LogToConsole = false }))
            {
                game.Frame(1 / 60f);
                Sound.Output = recorder;
                var m = game.Find<InGameManager>()!;
                var potion = m.ProductsList[0];

                m.CollectProductButton((int)potion.productType);
                m.data.coins = 0;
                m.BuyLevel((int)potion.productType);             // cannot pay
                m.data.coins = 1e9;
                m.BuyLevel((int)potion.productType);             // level 2
                potion.productLevel = 24;          // one short of the first milestone
                m.BuyLevel((int)potion.productType);
                // The first batch is an achievement too: its fanfare comes as the batch starts. The one for level 25
                // waits for that notice to go.
                Assert.Equal(new[] { AchievementNotice.SoundName, Sound.Collect, Sound.Refused, Sound.Buy, Sound.Buy, Sound.Milestone }, recorder.Played);

                Sound.Volume = 0.35f;
                Sound.Muted = true;
                Assert.Equal((0.35f, true), recorder.Applied);
                Sound.Volume = 7f;                 // out of range: the loudest there is
                Assert.Equal(1f, Sound.Volume);
                Sound.Output = null;
            }

            // The next run finds them, and hands them to its player at once.
            using (HeadlessGame.Start(data, MainScene.Name, new GameOptions { LogToConsole = false }))
            {
                var next = new Recorder();
                Sound.Output = next;
                Assert.Equal((1f, true), next.Applied);
                Sound.Output = null;
            }
        }
        finally
        {
            Sound.Output = null;
            World.Reset();
            Directory.Delete(data, recursive: true);
        }
    }
}
