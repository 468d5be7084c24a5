using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Achievements;

/// <summary>Keeps the names of the effects the game plays.</summary>
public sealed class SoundRecorder : ISoundOutput
{
    public List<string> Played { get; } = [];
    public void Play(string name) => Played.Add(name);
    public void Apply(float volume, bool muted) { }
}

/// <summary>The main scene with its achievements, and a recorder for the sounds.</summary>
public abstract class AchievementsTest : MainSceneTest
{
    protected readonly SoundRecorder Sounds = new();

    protected AchievementsTest() => Sound.Output = Sounds;

    protected AchievementTracker Tracker => M.GetComponent<AchievementTracker>()!;
    protected AchievementNotice Notice => Game.Find<AchievementNotice>()!;
    protected GameSession Session => M.Session;
    protected Navigator Nav => Game.Find<Navigator>()!;

    /// <summary>The unlocked ids, in unlock order.</summary>
    protected IReadOnlyList<string> Unlocked => Tracker.UnlockedIds;

    protected static Achievement A(string id) => AchievementCatalogue.Shipped.Find(id) ?? throw new ArgumentException("No achievement " + id);

    protected SceneObject MenuBadge => Game.Find<Navigator>()!.DropdownMenu!.FindChild("achievementsNotify")
        ?? throw new InvalidOperationException("No achievements badge in the menu.");
}
