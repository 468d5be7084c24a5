using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Engine;

namespace EmberHollow.Tests.Screens;

public class EffectsTests : EngineTest
{
    private SceneObject root = null!;

    private void Load()
    {
        Scenes.Register("EffectsTest", r => root = r);
        Scenes.Load("EffectsTest");
    }

    private static void Run(float seconds, float dt = 1 / 60f)
    {
        for (float t = 0; t < seconds; t += dt) World.Frame(dt);
    }

    private static Template Card(float life, float closingSeconds) => new("Card", parent =>
    {
        var slot = new SceneObject("Card", parent);
        slot.Rect.Place(0.5f, 0, 900, 150, 0, 0, 0.5f, 0);
        var face = new SceneObject("Face", slot);
        var anim = face.AddComponent<Animation>();
        anim.AddClip(new AnimationClip { Name = "out", Duration = closingSeconds, FadeFrom = 1, FadeTo = 0 });
        var expire = slot.AddComponent<Expire>();
        expire.seconds = life;
        expire.closing = anim;
        expire.closingClip = "out";
        expire.closingSeconds = closingSeconds;
        return slot;
    });

    [Fact]
    public void An_effect_stays_its_life_fades_on_its_closing_clip_then_goes()
    {
        Load();
        var card = Card(life: 2f, closingSeconds: 0.5f).Instantiate(root);
        var face = card.Children[0];
        Run(1.4f);
        Assert.False(card.IsDestroyed);
        Assert.Equal(1f, face.Alpha);
        Run(0.35f); // into the closing clip
        Assert.False(card.IsDestroyed);
        Assert.InRange(face.Alpha, 0.01f, 0.99f);
        Run(0.4f);
        Assert.True(card.IsDestroyed);
        Assert.Empty(root.Children);
    }

    [Fact]
    public void An_effect_hidden_mid_play_goes_at_once_instead_of_waiting_forever()
    {
        Load();
        var face = new SceneObject("Face", root);
        var card = Card(life: 2f, closingSeconds: 0.5f).Instantiate(face);
        World.Frame(1 / 60f);
        face.SetActive(false);
        World.Frame(1 / 60f);
        Assert.True(card.IsDestroyed);
        Assert.Empty(face.Children);
    }

    [Fact]
    public void Cards_come_one_at_a_time_each_living_its_whole_life_once_shown()
    {
        Load();
        var panel = new SceneObject("Panel", root);
        var queue = panel.AddComponent<CardQueue>();
        World.Frame(1 / 60f);

        SceneObject Queued(float life)
        {
            var card = Card(life, closingSeconds: 0.2f).Instantiate(panel);
            card.GetComponent<Expire>()!.held = true;
            return card;
        }
        var first = Queued(1f);
        var second = Queued(1f);
        World.Frame(1 / 60f);
        Assert.Same(first, queue.Shown);
        Assert.False(second.Children[0].ActiveSelf); // out of sight while it waits

        Run(1.1f); // the first has gone; the second's life starts only now
        Assert.True(first.IsDestroyed);
        Assert.Same(second, queue.Shown);
        Assert.True(second.Children[0].ActiveSelf);
        Assert.Equal(0f, second.Rect.Position.Y);
        Run(0.8f);
        Assert.False(second.IsDestroyed);
        Run(0.3f);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Many_cards_at_once_keep_only_the_latest_few_waiting()
    {
        Load();
        var panel = new SceneObject("Panel", root);
        var queue = panel.AddComponent<CardQueue>();
        queue.maxWaiting = 2;
        var cards = Enumerable.Range(0, 6).Select(_ => Card(life: 1f, closingSeconds: 0.2f).Instantiate(panel)).ToList();
        foreach (var c in cards) c.GetComponent<Expire>()!.held = true;
        World.Frame(1 / 60f);
        Assert.Equal(3, queue.Count);
        Assert.Equal([cards[0], cards[4], cards[5]], panel.Children.Where(c => !c.IsDestroyed));
    }
}
