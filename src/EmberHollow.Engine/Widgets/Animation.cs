using System.Numerics;

namespace EmberHollow.Engine;

/// <summary>A short tween of an object's offset, opacity and scale.</summary>
public sealed class AnimationClip
{
    public string Name { get; init; } = "default";
    public float Duration { get; init; } = 0.25f;
    /// <summary>Offset added at the start, easing to none at the end (a slide in).</summary>
    public Vector2 SlideFrom { get; init; }
    public float FadeFrom { get; init; } = 1f;
    public float FadeTo { get; init; } = 1f;
    public float ScaleFrom { get; init; } = 1f;
    /// <summary>Destroy the object when the clip ends (one-shot effects).</summary>
    public bool DestroyAtEnd { get; init; }
}

/// <summary>Plays named clips on its object; the first clip added is the default.</summary>
public sealed class Animation : Component
{
    private readonly List<AnimationClip> clips = new();
    private AnimationClip? playing;
    private float elapsed;
    private Vector2 basePosition;

    public bool PlayOnEnable { get; set; }
    public bool IsPlaying => playing != null;
    public Animation AddClip(AnimationClip clip) { clips.Add(clip); return this; }

    public void Play(string? clip = null)
    {
        var c = clip == null ? clips.FirstOrDefault() : clips.FirstOrDefault(x => x.Name == clip);
        if (c == null) { Log.Warn($"No animation clip '{clip ?? "default"}' on '{SceneObject.Name}'."); return; }
        if (playing == null) basePosition = SceneObject.Rect.Position;
        playing = c;
        elapsed = 0;
        // With motion reduced, nothing slides, swells or fades in: the clip lands on its end at once (a one-shot
        // effect still goes when its time is up).
        Apply(Look.ReduceMotion ? 1 : 0);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        if (playing != null) { Apply(1); playing = null; }
    }

    protected internal override void OnFrame()
    {
        if (playing == null) return;
        elapsed += Time.DeltaTime;
        float t = playing.Duration <= 0 ? 1 : Math.Min(1, elapsed / playing.Duration);
        if (Look.ReduceMotion && t < 1)
        {
            Apply(1);
            return;
        }
        Apply(t);
        if (t >= 1)
        {
            var done = playing;
            playing = null;
            if (done.DestroyAtEnd) SceneObject.Destroy();
        }
    }

    private void Apply(float t)
    {
        if (playing == null) return;
        float e = 1 - (1 - t) * (1 - t) * (1 - t); // ease out
        SceneObject.Rect.Position = basePosition + playing.SlideFrom * (1 - e);
        SceneObject.Alpha = playing.FadeFrom + (playing.FadeTo - playing.FadeFrom) * e;
        float s = playing.ScaleFrom + (1 - playing.ScaleFrom) * e;
        SceneObject.Rect.Scale = new Vector2(s, s);
    }
}
