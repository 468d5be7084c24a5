using System.Numerics;

namespace EmberHollow.Engine;

/// <summary>
/// Routes the host's pointer (in reference-canvas coordinates) to the widgets. A press and its release go to
/// the topmost button under the pointer, in draw order (later roots, later siblings and children on top),
/// only where it is visible through every scroll view above it; an image that blocks the pointer stops it.
/// Dragging past <see cref="DragThreshold"/> scrolls the scroll view under the press and cancels the press.
/// </summary>
public static class Pointer
{
    /// <summary>Canvas units the pointer may wander while pressed before the press becomes a drag.</summary>
    public const float DragThreshold = 16f;

    private static Button? pressed;
    private static Button? hovered;
    private static ScrollView? dragTarget;
    private static Vector2 downPosition;
    private static Vector2 lastPosition;

    public static Vector2 Position { get; private set; }
    public static bool IsDown { get; private set; }
    public static bool IsDragging { get; private set; }

    /// <summary>What lies topmost under a point: the widget that takes it, and the scroll view it sits in.</summary>
    public readonly record struct Hit(Component? Target, ScrollView? ScrollView)
    {
        /// <summary>The button that would take a press here: null when something else is on top or it is not interactable.</summary>
        public Button? Button => Target is Button b && b.Interactable ? b : null;
    }

    public static void Move(Vector2 canvasPos)
    {
        Position = canvasPos;
        if (IsDown)
        {
            if (!IsDragging && dragTarget != null && Vector2.Distance(canvasPos, downPosition) > DragThreshold)
            {
                IsDragging = true;
                SetPressed(null);
                lastPosition = downPosition; // the content follows the pointer from where the press began
            }
            if (IsDragging && dragTarget is { IsActiveAndEnabled: true })
                dragTarget.ScrollBy(lastPosition.Y - canvasPos.Y);
        }
        lastPosition = canvasPos;
        SetHovered(IsDragging ? null : HitTest(canvasPos).Button);
    }

    public static void Down(Vector2 canvasPos)
    {
        if (IsDown) Up(canvasPos); // a lost release (focus changed mid-press) must not leave a button stuck down
        Position = lastPosition = downPosition = canvasPos;
        var hit = HitTest(canvasPos);
        IsDown = true;
        IsDragging = false;
        dragTarget = hit.ScrollView;
        SetPressed(hit.Button);
        SetHovered(hit.Button);
    }

    public static void Up(Vector2 canvasPos)
    {
        if (!IsDown) { Move(canvasPos); return; }
        Move(canvasPos);
        var button = pressed;
        IsDown = false;
        IsDragging = false;
        dragTarget = null;
        SetPressed(null);
        // The release must land on the button that was pressed, as on any phone or desktop toolkit.
        if (button != null && !button.IsDestroyed && HitTest(canvasPos).Button == button) button.Click();
    }

    /// <summary>Scrolls the scroll view under the pointer; positive notches (wheel away from the player) move towards the top.</summary>
    public static void Wheel(Vector2 canvasPos, float notches)
    {
        Position = canvasPos;
        if (notches == 0 || !float.IsFinite(notches)) return;
        if (HitTest(canvasPos).ScrollView is { } view) view.ScrollBy(-notches * view.WheelStep);
    }

    /// <summary>A press and release at one point, as a quick tap.</summary>
    public static void Tap(Vector2 canvasPos)
    {
        Down(canvasPos);
        Up(canvasPos);
    }

    /// <summary>The topmost widget under <paramref name="canvasPos"/>.</summary>
    public static Hit HitTest(Vector2 canvasPos)
    {
        var full = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        Hit best = default;
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) Visit(roots[i], full, full, null, canvasPos, ref best);
        return best;
    }

    // Depth-first in draw order; every later hit is drawn above the earlier ones, so the last one wins.
    private static void Visit(SceneObject obj, CanvasRect parentRect, CanvasRect clip, ScrollView? scroll, Vector2 p, ref Hit best)
    {
        var rect = obj.Rect.LocalRect(parentRect);
        bool inside = rect.Contains(p) && clip.Contains(p);
        var comps = obj.Components;
        ScrollView? own = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsCreated || c.IsDestroyed) continue;
            switch (c)
            {
                case ScrollView sv:
                    own = sv;
                    if (inside) best = new Hit(sv, sv);
                    break;
                case Button b when inside:
                    best = new Hit(b, own ?? scroll);
                    break;
                case Image { BlocksPointer: true } img when inside:
                    best = new Hit(img, own ?? scroll);
                    break;
            }
        }
        var children = obj.Children;
        if (children.Count == 0) return;
        if (own != null)
        {
            clip = clip.Intersect(rect);
            scroll = own;
            if (clip.Width <= 0 || clip.Height <= 0) return;
        }
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Visit(children[i], rect, clip, scroll, p, ref best);
    }

    private static void SetPressed(Button? b)
    {
        if (pressed == b) return;
        if (pressed != null) pressed.Pressed = false;
        pressed = b;
        if (b != null) b.Pressed = true;
    }

    private static void SetHovered(Button? b)
    {
        if (hovered == b) return;
        if (hovered != null) hovered.Hovered = false;
        hovered = b;
        if (b != null) b.Hovered = true;
    }

    /// <summary>Forgets the press, hover and drag (the window lost focus; a new game).</summary>
    public static void Reset()
    {
        SetPressed(null);
        SetHovered(null);
        dragTarget = null;
        IsDown = false;
        IsDragging = false;
    }
}
