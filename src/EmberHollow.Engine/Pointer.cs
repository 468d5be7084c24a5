using System.Numerics;

namespace EmberHollow.Engine;

/// <summary>
/// Routes the host's pointer (in reference-canvas coordinates) to the widgets. A press and its release go to
/// the topmost button under the pointer, in draw order (later roots, later siblings and children on top),
/// only where it is visible through every scroll view above it; an image that blocks the pointer stops it.
/// Dragging past <see cref="DragThreshold"/> scrolls the scroll view under the press and cancels the press.
/// A mouse resting over an object with a <see cref="Tooltip"/> makes it <see cref="HoveredTip"/>; only a real
/// hover counts: a press (a click or a tap) takes the tooltip away until the pointer moves again.
/// </summary>
public static class Pointer
{
    /// <summary>Canvas units the pointer may wander while pressed before the press becomes a drag.</summary>
    public const float DragThreshold = 16f;

    /// <summary>
    /// How often a still pointer looks again at what lies under it (an overlay that appeared by itself); a
    /// click or a key makes it look at the next frame. Between those looks nothing is hit-tested, so a frame
    /// costs nothing for hovering (one look costs about two frames of the busy main screen).
    /// </summary>
    public const float RefreshSeconds = 1f;

    private static PointerState S => EngineWorld.Current.pointer;

    public static Vector2 Position => S.Position;
    public static bool IsDown => S.IsDown;
    public static bool IsDragging => S.IsDragging;

    /// <summary>The button under the pointer, which takes the next press; null when there is none.</summary>
    public static Button? HoveredButton => S.HoveredButton;

    /// <summary>The tooltip under a mouse resting over the window, or null (no hover, or pressed since the last move).</summary>
    public static Tooltip? HoveredTip => S.HoveredTip;

    /// <summary>Seconds of frames the pointer has stayed over <see cref="HoveredTip"/>.</summary>
    public static float TipSeconds => S.TipSeconds;

    /// <summary>
    /// What lies topmost under a point: the widget that takes it, the scroll view it sits in, and the tooltip
    /// that speaks for it (the nearest one on it or around it, unless something that takes the pointer covers it).
    /// </summary>
    public readonly record struct Hit(Component? Target, ScrollView? ScrollView, Tooltip? Tip = null)
    {
        /// <summary>The button that would take a press here: null when something else is on top or it is not interactable.</summary>
        public Button? Button => Target is Button b && b.Interactable ? b : null;
    }

    /// <summary>The mouse moved to <paramref name="canvasPos"/>: a hover when no button is held.</summary>
    public static void Move(Vector2 canvasPos) => S.Move(canvasPos);

    public static void Down(Vector2 canvasPos) => S.Down(canvasPos);

    public static void Up(Vector2 canvasPos) => S.Up(canvasPos);

    /// <summary>Scrolls the scroll view under the pointer; positive notches (wheel away from the player) move towards the top.</summary>
    public static void Wheel(Vector2 canvasPos, float notches) => S.Wheel(canvasPos, notches);

    /// <summary>The pointer left the window: nothing is hovered until it comes back.</summary>
    public static void Leave() => S.Leave();

    /// <summary>
    /// Called by the host once a frame, after the frame's keys are in and before the frame runs: counts the time
    /// over the hovered tooltip and looks again at what lies under a pointer that has not moved, the frame after
    /// a click or a key and every <see cref="RefreshSeconds"/>.
    /// </summary>
    public static void Frame(float seconds) => S.Frame(seconds);

    /// <summary>Looks again at what lies under the pointer where it stands.</summary>
    public static void Refresh() => S.Refresh();

    /// <summary>A press and release at one point, as a quick tap.</summary>
    public static void Tap(Vector2 canvasPos) => S.Tap(canvasPos);

    /// <summary>The topmost widget under <paramref name="canvasPos"/>.</summary>
    public static Hit HitTest(Vector2 canvasPos) => S.HitTest(canvasPos);

    /// <summary>Forgets the press, hover and drag (the window lost focus; a new game).</summary>
    public static void Reset() => S.Reset();
}

/// <summary>One world's pointer: its press, hover, drag and tooltip.</summary>
internal sealed class PointerState
{
    private readonly EngineWorld world;

    public PointerState(EngineWorld world) => this.world = world;

    /// <summary>Canvas units the pointer may wander while pressed before the press becomes a drag.</summary>

    private Button? pressed;
    private Button? hovered;
    private ScrollView? dragTarget;
    private Vector2 downPosition;
    private Vector2 lastPosition;
    private Tooltip? tip;
    // Whether the pointer is a mouse resting over the window (moved there, not pressed since).
    private bool hovering;
    private bool known;
    private float sinceRefresh;

    // A click or a key may have opened or closed something under a pointer that did not move.
    private bool lookAgain;


    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool IsDragging { get; private set; }

    /// <summary>The button under the pointer, which takes the next press; null when there is none.</summary>
    public Button? HoveredButton => hovered is { IsDestroyed: false } b && b.Interactable && b.IsActiveAndEnabled ? b : null;

    /// <summary>The tooltip under a mouse resting over the window, or null (no hover, or pressed since the last move).</summary>
    public Tooltip? HoveredTip => tip;

    /// <summary>Seconds of frames the pointer has stayed over <see cref="HoveredTip"/>.</summary>
    public float TipSeconds { get; private set; }

    /// <summary>The mouse moved to <paramref name="canvasPos"/>: a hover when no button is held.</summary>
    public void Move(Vector2 canvasPos) => MoveTo(canvasPos, byMouse: true);

    private void MoveTo(Vector2 canvasPos, bool byMouse)
    {
        Position = canvasPos;
        known = true;
        if (byMouse && !IsDown) hovering = true;
        if (IsDown)
        {
            if (!IsDragging && dragTarget != null && Vector2.Distance(canvasPos, downPosition) > Pointer.DragThreshold)
            {
                IsDragging = true;
                SetPressed(null);
                lastPosition = downPosition; // the content follows the pointer from where the press began
            }
            if (IsDragging && dragTarget is { IsActiveAndEnabled: true })
                dragTarget.ScrollBy(lastPosition.Y - canvasPos.Y);
        }
        lastPosition = canvasPos;
        var hit = IsDragging ? default : HitTest(canvasPos);
        SetHovered(hit.Button);
        SetTip(hovering ? hit.Tip : null);
    }

    public void Down(Vector2 canvasPos)
    {
        if (IsDown) Up(canvasPos); // a lost release (focus changed mid-press) must not leave a button stuck down
        Position = lastPosition = downPosition = canvasPos;
        known = true;
        hovering = false; // clicking hides a tooltip, and a tap never opens one
        SetTip(null);
        var hit = HitTest(canvasPos);
        IsDown = true;
        IsDragging = false;
        dragTarget = hit.ScrollView;
        SetPressed(hit.Button);
        SetHovered(hit.Button);
    }

    public void Up(Vector2 canvasPos)
    {
        if (!IsDown) { MoveTo(canvasPos, byMouse: false); return; }
        MoveTo(canvasPos, byMouse: false);
        var button = pressed;
        IsDown = false;
        IsDragging = false;
        dragTarget = null;
        SetPressed(null);
        // The release must land on the button that was pressed, as on any phone or desktop toolkit.
        if (button != null && !button.IsDestroyed && HitTest(canvasPos).Button == button && button.Click()) lookAgain = true;
    }

    /// <summary>Scrolls the scroll view under the pointer; positive notches (wheel away from the player) move towards the top.</summary>
    public void Wheel(Vector2 canvasPos, float notches)
    {
        Position = canvasPos;
        if (notches == 0 || !float.IsFinite(notches)) return;
        if (HitTest(canvasPos).ScrollView is { } view)
        {
            view.ScrollBy(-notches * view.WheelStep);
            Refresh(); // other rows are under the pointer now
        }
    }

    /// <summary>The pointer left the window: nothing is hovered until it comes back.</summary>
    public void Leave()
    {
        known = false;
        hovering = false;
        SetTip(null);
        if (!IsDown) SetHovered(null);
    }

    /// <summary>
    /// Called by the host once a frame, after the frame's keys are in and before the frame runs: counts the time
    /// over the hovered tooltip and looks again at what lies under a pointer that has not moved, the frame after
    /// a click or a key and every <see cref="Pointer.RefreshSeconds"/>.
    /// </summary>
    public void Frame(float seconds)
    {
        bool look = lookAgain;
        lookAgain = (world.input.BackPressed || world.input.KeysDown.Count > 0);
        if (!known || (hovered == null && !hovering)) return;
        sinceRefresh += seconds;
        if (look || sinceRefresh >= Pointer.RefreshSeconds) Refresh();
        if (tip == null) return;
        if (tip.IsActiveAndEnabled) TipSeconds += seconds;
        else SetTip(null);
    }

    /// <summary>Looks again at what lies under the pointer where it stands.</summary>
    public void Refresh()
    {
        sinceRefresh = 0;
        if (!known || IsDragging) return;
        var hit = HitTest(Position);
        SetHovered(hit.Button);
        SetTip(hovering && !IsDown ? hit.Tip : null);
    }

    /// <summary>A press and release at one point, as a quick tap.</summary>
    public void Tap(Vector2 canvasPos)
    {
        Down(canvasPos);
        Up(canvasPos);
    }

    /// <summary>The topmost widget under <paramref name="canvasPos"/>.</summary>
    public Pointer.Hit HitTest(Vector2 canvasPos)
    {
        var full = new CanvasRect(0, 0, world.canvasWidth, RectTransform.CanvasHeight);
        Pointer.Hit best = default;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) Visit(roots[i], full, full, null, null, canvasPos, ref best);
        return best;
    }

    // Depth-first in draw order; every later hit is drawn above the earlier ones, so the last one wins.
    // `around` is the nearest tooltip on this object or an ancestor under the point: what covers the point
    // inside it still speaks with its tooltip, and anything else that takes the pointer silences tooltips beneath.
    private void Visit(SceneObject obj, CanvasRect parentRect, CanvasRect clip, ScrollView? scroll, Tooltip? around, Vector2 p, ref Pointer.Hit best)
    {
        var rect = obj.Rect.LocalRect(parentRect);
        bool inside = rect.Contains(p) && clip.Contains(p);
        var comps = obj.Components;
        ScrollView? own = null;
        if (inside)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Tooltip t && t.Enabled && t.IsCreated && !t.IsDestroyed)
                {
                    around = t;
                    best = best with { Tip = t };
                    break;
                }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsCreated || c.IsDestroyed) continue;
            switch (c)
            {
                case ScrollView sv:
                    own = sv;
                    if (inside) best = new Pointer.Hit(sv, sv, around);
                    break;
                case Button b when inside:
                    best = new Pointer.Hit(b, own ?? scroll, around);
                    break;
                case Image { BlocksPointer: true } img when inside:
                    best = new Pointer.Hit(img, own ?? scroll, around);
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
            if (children[i].ActiveSelf) Visit(children[i], rect, clip, scroll, around, p, ref best);
    }

    private void SetPressed(Button? b)
    {
        if (pressed == b) return;
        if (pressed != null) pressed.Pressed = false;
        pressed = b;
        if (b != null) b.Pressed = true;
    }

    private void SetHovered(Button? b)
    {
        if (hovered == b) return;
        if (hovered != null) hovered.Hovered = false;
        hovered = b;
        if (b != null) b.Hovered = true;
    }

    private void SetTip(Tooltip? t)
    {
        if (tip == t) return;
        tip = t;
        TipSeconds = 0;
    }

    /// <summary>Forgets the press, hover and drag (the window lost focus; a new game).</summary>
    public void Reset()
    {
        SetPressed(null);
        SetHovered(null);
        SetTip(null);
        hovering = false;
        known = false;
        lookAgain = false;
        sinceRefresh = 0;
        dragTarget = null;
        IsDown = false;
        IsDragging = false;
    }
}
