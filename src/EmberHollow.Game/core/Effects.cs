using System.Collections;
using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Removes a one-shot effect (a coin burst, a notification card) after it has played: optionally plays a
/// closing clip first. The game creates these copies and never removes them, so they remove themselves.
/// </summary>
public sealed class Expire : Component
{
    /// <summary>Whole life in seconds of game time, closing clip included.</summary>
    public float seconds = 1f;
    public Animation? closing;
    public string? closingClip;
    public float closingSeconds;
    /// <summary>Waiting for its turn (a card behind another): its life starts counting when released.</summary>
    public bool held;

    protected override void OnStart() => StartTask(Run());

    private IEnumerator Run()
    {
        while (held) yield return null;
        yield return new WaitSeconds(MathF.Max(0, seconds - closingSeconds));
        if (closing != null && closingSeconds > 0)
        {
            closing.Play(closingClip);
            yield return new WaitSeconds(closingSeconds);
        }
        SceneObject.Destroy();
    }

    // Hidden mid-play (a row turning to its locked face), an effect would wait forever: it goes at once.
    protected override void OnDisabled()
    {
        if (!SceneObject.IsDestroyed) SceneObject.Destroy();
    }
}

/// <summary>
/// Shows its children one at a time, in the order they came: the first plays its life out, then the next one
/// slides in. A card waiting its turn is kept out of sight with its life not yet counting; when many pile up
/// (a purchase passing several milestones), only the latest few wait, so the cards never lag far behind the game.
/// </summary>
public sealed class CardQueue : Component
{
    /// <summary>How many cards may wait behind the one shown; the oldest waiting ones go first.</summary>
    public int maxWaiting = 3;

    protected override void OnFrame() => Arrange();

    /// <summary>Shows the first live card at the top of the panel and holds the others out of sight.</summary>
    public void Arrange()
    {
        var children = SceneObject.Children;
        int live = 0;
        for (int i = 0; i < children.Count; i++) if (!children[i].IsDestroyed) live++;
        int drop = Math.Max(0, live - 1 - maxWaiting);
        bool first = true;
        for (int i = 0; i < children.Count; i++)
        {
            var card = children[i];
            if (card.IsDestroyed) continue;
            if (!first && drop > 0)
            {
                drop--;
                card.Destroy();
                continue;
            }
            Hold(card, !first);
            if (first) card.Rect.Position = new Vector2(card.Rect.Position.X, 0);
            first = false;
        }
    }

    private static void Hold(SceneObject card, bool waiting)
    {
        if (card.GetComponent<Expire>() is { } expire) expire.held = waiting;
        // The look sits under the card; hidden, it plays its entrance once shown.
        foreach (var part in card.Children)
            if (part.ActiveSelf == waiting) part.SetActive(!waiting);
    }

    /// <summary>The card shown now, or null.</summary>
    public SceneObject? Shown
    {
        get
        {
            foreach (var c in SceneObject.Children) if (!c.IsDestroyed) return c;
            return null;
        }
    }

    /// <summary>How many cards are shown or waiting.</summary>
    public int Count => SceneObject.Children.Count(c => !c.IsDestroyed);
}
