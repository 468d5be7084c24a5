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

    protected override void OnStart() => StartTask(Run());

    private IEnumerator Run()
    {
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
/// Lays its children out top to bottom so several notifications stack instead of overlapping; when one
/// leaves, the ones below glide up into its place.
/// </summary>
public sealed class StackLayout : Component
{
    public float spacing = 16f;
    /// <summary>How quickly a card glides to its new place (per second, exponential).</summary>
    public float glide = 14f;

    private readonly HashSet<SceneObject> placed = new();

    protected override void OnFrame() => Arrange(Time.DeltaTime);

    /// <summary>Places every child now (a new card goes straight to its slot; the others glide).</summary>
    public void Arrange(float deltaTime)
    {
        float y = 0;
        float k = Look.ReduceMotion ? 1 : 1 - MathF.Exp(-glide * deltaTime);
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var target = new Vector2(child.Rect.Position.X, y);
            if (placed.Add(child)) child.Rect.Position = target;
            else
            {
                var next = Vector2.Lerp(child.Rect.Position, target, k);
                child.Rect.Position = Vector2.DistanceSquared(next, target) < 0.25f ? target : next;
            }
            y += child.Rect.Size.Y + spacing;
        }
        if (placed.Count > children.Count) placed.RemoveWhere(static o => o.IsDestroyed || o.Parent == null);
    }

    /// <summary>How many children are stacked now.</summary>
    public int Count => SceneObject.Children.Count(c => c.ActiveSelf && !c.IsDestroyed);
}
