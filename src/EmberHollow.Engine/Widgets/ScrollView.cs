using System.Numerics;

namespace EmberHollow.Engine;

/// <summary>A clipped viewport (this object's rect) over a taller <see cref="Content"/> that scrolls vertically.</summary>
public sealed class ScrollView : Component
{
    public SceneObject? Content { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>How far the content can move: its height beyond the viewport.</summary>
    public float ScrollRange
    {
        get
        {
            if (Content == null) return 0;
            return MathF.Max(0, Content.Rect.Size.Y - SceneObject.Rect.CanvasRect.Height);
        }
    }

    /// <summary>Current scroll offset in canvas units, 0 at the top.</summary>
    public float Offset
    {
        get => Content == null ? 0 : -Content.Rect.Position.Y;
        set
        {
            if (Content == null) return;
            float clamped = Math.Clamp(value, 0, ScrollRange);
            Content.Rect.Position = new Vector2(Content.Rect.Position.X, -clamped);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => ScrollRange <= 0 ? 1f : 1f - Offset / ScrollRange;
        set => Offset = (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange;
    }

    public void ScrollBy(float delta) => Offset += delta;

    // The viewport and content rectangles, worked out once a frame unless the content moved or resized since.
    private long measuredFrame = -1;
    private Vector2 measuredPosition, measuredSize;
    private CanvasRect viewport, content;

    /// <summary>Whether any part of <paramref name="row"/>, a direct child of <see cref="Content"/>, lies inside the viewport.</summary>
    public bool Shows(SceneObject row)
    {
        if (Content == null || row.Parent != Content) return true;
        long frame = SceneObject.World.time.FrameCount;
        if (measuredFrame != frame || measuredPosition != Content.Rect.Position || measuredSize != Content.Rect.Size)
        {
            viewport = SceneObject.Rect.CanvasRect;
            content = Content.Rect.CanvasRect;
            measuredFrame = frame;
            measuredPosition = Content.Rect.Position;
            measuredSize = Content.Rect.Size;
        }
        var r = row.Rect.LocalRect(content);
        return r.Bottom > viewport.Y && r.Y < viewport.Bottom && r.Right > viewport.X && r.X < viewport.Right;
    }
}
