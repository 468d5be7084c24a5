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
    public void Cards_stack_without_overlapping_and_close_up_when_one_leaves()
    {
        Load();
        var panel = new SceneObject("Panel", root);
        var stack = panel.AddComponent<StackLayout>();
        stack.spacing = 10;
        World.Frame(1 / 60f);

        var first = Card(life: 1f, closingSeconds: 0.2f).Instantiate(panel);
        Run(0.5f);
        var second = Card(life: 3f, closingSeconds: 0.2f).Instantiate(panel);
        var third = Card(life: 3f, closingSeconds: 0.2f).Instantiate(panel);
        World.Frame(1 / 60f);
        var tops = new[] { first, second, third }.Select(c => c.Rect.CanvasRect).ToArray();
        for (int i = 1; i < tops.Length; i++)
            Assert.True(tops[i].Y >= tops[i - 1].Bottom + 10 - 0.01f, $"card {i} overlaps the one above");

        Run(1f); // the first has gone; the others glide up
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, stack.Count);
        Assert.Equal(0f, second.Rect.Position.Y, 1);
        Assert.Equal(160f, third.Rect.Position.Y, 1);
        Run(3f);
        Assert.Empty(panel.Children);
    }
}
