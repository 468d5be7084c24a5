using System.Numerics;

namespace EmberHollow.Engine;

/// <summary>An axis-aligned rectangle on the reference canvas (y grows downwards).</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public CanvasRect Intersect(CanvasRect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new CanvasRect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>
/// Placement of an object inside its parent on the canvas (1080x1920 portrait, wider in a wide window): anchors and pivot are
/// fractions of the parent (0,0 top-left), <see cref="Size"/> is added to the anchored span and
/// <see cref="Position"/> offsets the pivot.
/// </summary>
public sealed class RectTransform
{
    /// <summary>The width screens are laid out for: one portrait column.</summary>
    public const float ReferenceWidth = 1080f;
    public const float CanvasHeight = 1920f;
    /// <summary>A window wider than this (width over height) gets a canvas as wide as its shape.</summary>
    public const float WideAspect = 4f / 3f;

    /// <summary>The canvas's width: <see cref="ReferenceWidth"/>, or more while the window is wide.</summary>
    public static float CanvasWidth => EngineWorld.Current.canvasWidth;

    public static bool IsWideCanvas => CanvasWidth > ReferenceWidth;

    /// <summary>
    /// Sizes the canvas for a window: a window wider than <see cref="WideAspect"/> gets a canvas of its shape at
    /// the reference height, so nothing is letterboxed at the sides; any other keeps the portrait canvas.
    /// </summary>
    public static void FitCanvas(float windowWidth, float windowHeight)
    {
        float aspect = windowHeight > 0 ? windowWidth / windowHeight : 0;
        EngineWorld.Current.canvasWidth = aspect > WideAspect && float.IsFinite(aspect) ? MathF.Round(CanvasHeight * aspect) : ReferenceWidth;
    }

    internal SceneObject Owner { get; }

    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100, 100);
    public Vector2 Position;
    /// <summary>Degrees, clockwise on screen; drawn about the pivot, ignored by hit tests.</summary>
    public float Rotation;
    public Vector2 Scale = Vector2.One;

    internal RectTransform(SceneObject owner) => Owner = owner;

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        Size = new(-(left + right), -(top + bottom));
        Position = new((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>A fixed-size box placed at a point of the parent given as fractions (anchor) plus an offset.</summary>
    public RectTransform Place(float anchorX, float anchorY, float width, float height, float offsetX = 0, float offsetY = 0,
        float pivotX = float.NaN, float pivotY = float.NaN)
    {
        AnchorMin = AnchorMax = new(anchorX, anchorY);
        Pivot = new(float.IsNaN(pivotX) ? anchorX : pivotX, float.IsNaN(pivotY) ? anchorY : pivotY);
        Size = new(width, height);
        Position = new(offsetX, offsetY);
        return this;
    }

    /// <summary>A strip across the parent's width, <paramref name="height"/> tall, its top at <paramref name="top"/>.</summary>
    public RectTransform TopStrip(float top, float height, float left = 0, float right = 0)
    {
        AnchorMin = new(0, 0); AnchorMax = new(1, 0); Pivot = new(0.5f, 0);
        Size = new(-(left + right), height);
        Position = new((left - right) / 2, top);
        return this;
    }

    public CanvasRect LocalRect(CanvasRect parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = (ax1 - ax0) + Size.X, h = (ay1 - ay0) + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y;
        return new CanvasRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>This object's rectangle on the reference canvas.</summary>
    public CanvasRect CanvasRect
    {
        get
        {
            var parent = Owner.Parent is { } p ? p.Rect.CanvasRect : new CanvasRect(0, 0, Owner.World.canvasWidth, CanvasHeight);
            return LocalRect(parent);
        }
    }
}
