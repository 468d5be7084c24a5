using System.Numerics;

namespace EmberHollow.Engine;

/// <summary>How the focus treats a button.</summary>
public enum FocusRole
{
    /// <summary>The focus can rest on it.</summary>
    Normal,
    /// <summary>Where the focus starts when it comes to the button's part of the screen (a question's default answer).</summary>
    Preferred,
    /// <summary>A way out (a close button): reachable, but the focus starts there only when nothing else is.</summary>
    Dismiss,
    /// <summary>Never focused (a dim that closes a menu when clicked beside it).</summary>
    None,
}

/// <summary>A step of the focus: towards a side of the screen, or to the next or previous button in reading order.</summary>
public enum FocusMove { Up, Down, Left, Right, Next, Previous }

/// <summary>
/// The button the keyboard and the gamepad act on, and whether its ring is drawn. A press of the pointer moves
/// the focus to what it pressed and hides the ring: a player who picks up the mouse sees no ring, and one who
/// goes back to the keys goes on from where the mouse left off.
/// </summary>
public static class Focus
{
    private static FocusState S => EngineWorld.Current.focus;

    /// <summary>The focused button, or null (none yet, or it was destroyed).</summary>
    public static Button? Current => S.Current is { IsDestroyed: false } b ? b : null;

    /// <summary>Whether the ring is drawn: from a key or a pad press until the pointer is pressed.</summary>
    public static bool Visible => S.Visible && Current != null;

    /// <summary>
    /// Whether the ring was already drawn before this frame's keys came: a key that only brought the ring up is no
    /// key the player aimed with it.
    /// </summary>
    public static bool ShownBeforeThisFrame => Visible && S.ShownFrame < EngineWorld.Current.time.FrameCount;

    /// <summary>Moves with every change of the focus or of whether it shows.</summary>
    public static int Version => S.Version;

    /// <summary>Focuses <paramref name="button"/> (null: nothing), its ring drawn or not.</summary>
    public static void Set(Button? button, bool visible = true) => S.Set(button, visible);

    /// <summary>Keeps the focus where it is and stops drawing its ring.</summary>
    public static void Hide() => S.Set(S.Current, false);
}

/// <summary>One world's focus.</summary>
internal sealed class FocusState
{
    private readonly EngineWorld world;
    public Button? Current;
    public bool Visible;
    public int Version;
    /// <summary>The frame the ring last came up in.</summary>
    public long ShownFrame;

    public FocusState(EngineWorld world) => this.world = world;

    public void Set(Button? button, bool visible)
    {
        visible &= button != null;
        if (visible && !Visible) ShownFrame = world.time.FrameCount;
        if (ReferenceEquals(Current, button) && Visible == visible) return;
        Current = button;
        Visible = visible;
        Version++;
    }

    /// <summary>The pointer went down on <paramref name="button"/> (or on nothing a focus can take).</summary>
    public void PointerPressed(Button? button)
    {
        if (button is { FocusRole: not FocusRole.None }) Set(button, false);
        else if (Visible) Set(Current, false);
    }

    public void Reset()
    {
        Current = null;
        Visible = false;
        Version++;
    }
}

/// <summary>A button the focus can move to, and its rectangle on the canvas when it was collected.</summary>
public readonly record struct FocusTarget(Button Button, CanvasRect Rect);

/// <summary>
/// A scroll list that makes only the cells in view: the focus moves through its items by index, asking the list
/// to bring the next item into view, because the cell it moves to may not exist until the list makes it.
/// Sits on the list's scroll view object.
/// </summary>
public interface IFocusList
{
    /// <summary>How many items the list holds.</summary>
    int ItemCount { get; }

    /// <summary>Items across one row.</summary>
    int ItemsPerRow { get; }

    /// <summary>The item <paramref name="cell"/> shows, or -1 when it is no cell of this list.</summary>
    int ItemOf(SceneObject cell);

    /// <summary>Scrolls until item <paramref name="index"/> shows and returns its cell (null when it cannot).</summary>
    SceneObject? BringIntoView(int index);
}

/// <summary>
/// Where the focus goes: the buttons of a part of the screen, the one a move lands on, the one to start on, and
/// the scrolling that brings the focused one into view. Asked when a key or a pad button moves the focus, never
/// on a frame without one.
/// </summary>
public static class FocusSearch
{
    /// <summary>Canvas units a revealed row keeps from the edge of its scroll view.</summary>
    public const float RevealMargin = 12f;

    /// <summary>Every shown button under <paramref name="roots"/> the focus may take, in draw order, with its rectangle.</summary>
    public static void Collect(IReadOnlyList<SceneObject> roots, List<FocusTarget> into)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy) continue;
            var parentRect = root.Parent is { } p ? p.Rect.CanvasRect : FullCanvas(root.World);
            Walk(root, parentRect, into);
        }
    }

    private static CanvasRect FullCanvas(EngineWorld world) => new(0, 0, world.canvasWidth, RectTransform.CanvasHeight);

    private static void Walk(SceneObject obj, CanvasRect parentRect, List<FocusTarget> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var rect = obj.Rect.LocalRect(parentRect);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Enabled: true, IsCreated: true, IsDestroyed: false } b && b.FocusRole != FocusRole.None
                && rect.Width > 0 && rect.Height > 0)
            {
                into.Add(new FocusTarget(b, rect));
                break;
            }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], rect, into);
    }

    /// <summary>Where the focus starts among <paramref name="candidates"/>: the first preferred, else the first ordinary, else the first way out.</summary>
    public static Button? Default(IReadOnlyList<FocusTarget> candidates)
    {
        Button? normal = null, dismiss = null;
        foreach (var c in candidates)
        {
            switch (c.Button.FocusRole)
            {
                case FocusRole.Preferred: return c.Button;
                case FocusRole.Normal: normal ??= c.Button; break;
                case FocusRole.Dismiss: dismiss ??= c.Button; break;
            }
        }
        return normal ?? dismiss;
    }

    /// <summary>
    /// The button a move from <paramref name="from"/> lands on, or null when there is none that way. Up, down,
    /// left and right go to the nearest button on that side, one in line with it first; next and previous go
    /// round the buttons in draw order. In a list that makes only the cells in view the move goes by item.
    /// </summary>
    public static Button? Move(Button? from, FocusMove move, IReadOnlyList<FocusTarget> candidates)
    {
        if (candidates.Count == 0) return null;
        // A focused button hidden for a while (a line's collect button while its batch runs) is moved from where it stands.
        if (from == null || from.IsDestroyed)
            return move == FocusMove.Previous ? candidates[^1].Button : Default(candidates);
        if (ListStep(from, move, candidates, out var inList)) return inList;
        int at = IndexOf(candidates, from);
        if (move is FocusMove.Next or FocusMove.Previous)
        {
            if (at < 0) return NextInOrder(from, move == FocusMove.Next, candidates);
            int step = move == FocusMove.Next ? 1 : -1;
            return candidates[(at + step + candidates.Count) % candidates.Count].Button;
        }
        var fromRect = at >= 0 ? candidates[at].Rect : from.SceneObject.Rect.CanvasRect;
        return Nearest(fromRect, move, candidates, from, null);
    }

    // From a button that is not among the candidates (hidden for now): the first one drawn after it, or before it.
    private static Button NextInOrder(Button from, bool forward, IReadOnlyList<FocusTarget> candidates)
    {
        var order = new List<SceneObject>();
        int mine = -1;
        void Walk(SceneObject o)
        {
            if (o == from.SceneObject) mine = order.Count;
            order.Add(o);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(from.SceneObject.Root);
        var index = new Dictionary<SceneObject, int>(order.Count);
        for (int i = 0; i < order.Count; i++) index[order[i]] = i;
        if (forward)
        {
            foreach (var c in candidates)
                if (index.TryGetValue(c.Button.SceneObject, out int i) && i > mine) return c.Button;
            return candidates[0].Button;
        }
        for (int k = candidates.Count - 1; k >= 0; k--)
            if (index.TryGetValue(candidates[k].Button.SceneObject, out int i) && i < mine) return candidates[k].Button;
        return candidates[^1].Button;
    }

    private static int IndexOf(IReadOnlyList<FocusTarget> candidates, Button b)
    {
        for (int i = 0; i < candidates.Count; i++) if (ReferenceEquals(candidates[i].Button, b)) return i;
        return -1;
    }

    // The nearest candidate on that side: one in line with the focused button (overlapping it across the move)
    // first, the closest along the move; else the closest by distance along the move and the centres' offset.
    // A candidate lies on that side when both its near and its far edge lie beyond the focused button's.
    private static Button? Nearest(CanvasRect a, FocusMove move, IReadOnlyList<FocusTarget> candidates, Button from, SceneObject? outside)
    {
        Button? best = null;
        bool bestInLine = false;
        float bestScore = float.MaxValue;
        var ac = Centre(a);
        foreach (var (b, r) in candidates)
        {
            if (ReferenceEquals(b, from) || (outside != null && b.SceneObject.IsUnder(outside))) continue;
            var bc = Centre(r);
            float along, across, offset, overlap;
            switch (move)
            {
                case FocusMove.Down:
                    if (!(r.Y > a.Y && r.Bottom > a.Bottom)) continue;
                    along = MathF.Max(0, r.Y - a.Bottom);
                    across = Gap(a.X, a.Right, r.X, r.Right);
                    overlap = MathF.Min(a.Right, r.Right) - MathF.Max(a.X, r.X);
                    offset = bc.X - ac.X;
                    break;
                case FocusMove.Up:
                    if (!(r.Y < a.Y && r.Bottom < a.Bottom)) continue;
                    along = MathF.Max(0, a.Y - r.Bottom);
                    across = Gap(a.X, a.Right, r.X, r.Right);
                    overlap = MathF.Min(a.Right, r.Right) - MathF.Max(a.X, r.X);
                    offset = bc.X - ac.X;
                    break;
                case FocusMove.Right:
                    if (!(r.X > a.X && r.Right > a.Right)) continue;
                    along = MathF.Max(0, r.X - a.Right);
                    across = Gap(a.Y, a.Bottom, r.Y, r.Bottom);
                    overlap = MathF.Min(a.Bottom, r.Bottom) - MathF.Max(a.Y, r.Y);
                    offset = bc.Y - ac.Y;
                    break;
                default:
                    if (!(r.X < a.X && r.Right < a.Right)) continue;
                    along = MathF.Max(0, a.X - r.Right);
                    across = Gap(a.Y, a.Bottom, r.Y, r.Bottom);
                    overlap = MathF.Min(a.Bottom, r.Bottom) - MathF.Max(a.Y, r.Y);
                    offset = bc.Y - ac.Y;
                    break;
            }
            bool inLine = across <= 0 && overlap > 0;
            if (bestInLine && !inLine) continue;
            float score = inLine ? along + 0.01f * MathF.Abs(offset) : 13 * along * along + offset * offset;
            if ((inLine && !bestInLine) || score < bestScore)
            {
                bestScore = score;
                best = b;
                bestInLine = inLine;
            }
        }
        return best;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0, MathF.Max(b0 - a1, a0 - b1));

    private static Vector2 Centre(CanvasRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    // A move from a cell of a list that makes only the cells in view goes by item: next and previous first visit
    // the cell's own other buttons. Past either end of the list, the move leaves it by position.
    private static bool ListStep(Button from, FocusMove move, IReadOnlyList<FocusTarget> candidates, out Button? to)
    {
        to = null;
        if (!FindListCell(from.SceneObject, out var list, out var view, out var cell)) return false;
        int index = list.ItemOf(cell);
        if (index < 0) return false;
        int perRow = Math.Max(1, list.ItemsPerRow);
        if (move is FocusMove.Next or FocusMove.Previous)
        {
            var own = new List<FocusTarget>();
            Collect([cell], own);
            int at = IndexOf(own, from);
            int next = at + (move == FocusMove.Next ? 1 : -1);
            if (at >= 0 && next >= 0 && next < own.Count)
            {
                to = own[next].Button;
                return true;
            }
        }
        int target = move switch
        {
            FocusMove.Up => index - perRow,
            FocusMove.Down => index + perRow,
            FocusMove.Left => index % perRow == 0 ? -1 : index - 1,
            FocusMove.Right => index % perRow == perRow - 1 ? -1 : index + 1,
            FocusMove.Next => index + 1,
            _ => index - 1,
        };
        if (target >= 0 && target < list.ItemCount)
        {
            var fromRect = from.SceneObject.Rect.CanvasRect;
            var cellRect = cell.Rect.CanvasRect;
            var offset = Centre(fromRect) - new Vector2(cellRect.X, cellRect.Y);
            var landed = list.BringIntoView(target);
            if (landed == null) return false;
            to = SameSpot(landed, offset, move == FocusMove.Previous);
            return to != null;
        }
        // Out past the list's ends or a row's: on to whatever lies that way outside the list.
        var content = view.Content ?? cell.Parent!;
        var fromAt = from.SceneObject.Rect.CanvasRect;
        if (move is FocusMove.Next or FocusMove.Previous)
        {
            int at = IndexOf(candidates, from);
            if (at < 0) return false;
            int step = move == FocusMove.Next ? 1 : -1;
            for (int i = 1; i <= candidates.Count; i++)
            {
                var c = candidates[(at + step * i + candidates.Count * i) % candidates.Count].Button;
                if (!c.SceneObject.IsUnder(content))
                {
                    to = c;
                    return true;
                }
            }
            return true;
        }
        to = Nearest(fromAt, move, candidates, from, content);
        return true;
    }

    private static bool FindListCell(SceneObject obj, out IFocusList list, out ScrollView view, out SceneObject cell)
    {
        for (var o = obj; o.Parent is { } content; o = content)
        {
            if (content.Parent is { } viewObj && viewObj.GetComponent<IFocusList>() is { } l
                && viewObj.GetComponent<ScrollView>() is { } sv && sv.Content == content)
            {
                list = l;
                view = sv;
                cell = o;
                return true;
            }
        }
        list = null!;
        view = null!;
        cell = null!;
        return false;
    }

    // The button of a cell nearest the spot the focus had in its own cell (the same button of the next entry).
    private static Button? SameSpot(SceneObject cell, Vector2 offset, bool last)
    {
        var own = new List<FocusTarget>();
        Collect([cell], own);
        if (own.Count == 0) return null;
        var cellRect = cell.Rect.CanvasRect;
        var spot = new Vector2(cellRect.X, cellRect.Y) + offset;
        Button? best = null;
        float bestDistance = float.MaxValue;
        foreach (var (b, r) in own)
        {
            float d = Vector2.DistanceSquared(Centre(r), spot);
            if (d < bestDistance || (last && d == bestDistance))
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>
    /// Scrolls every scroll view above <paramref name="button"/> so its row (what sits directly in the view's
    /// content) shows whole, or, for a row taller than the view, the button itself.
    /// </summary>
    public static void Reveal(Button button)
    {
        var obj = button.SceneObject;
        for (var o = obj; o.Parent is { } content; o = content)
        {
            if (content.Parent?.GetComponent<ScrollView>() is not { } view || view.Content != content || !view.Enabled) continue;
            var viewport = view.SceneObject.Rect.CanvasRect;
            var row = o.Rect.CanvasRect;
            if (row.Height + 2 * RevealMargin > viewport.Height) row = obj.Rect.CanvasRect;
            float margin = MathF.Min(RevealMargin, MathF.Max(0, (viewport.Height - row.Height) / 2));
            if (row.Y < viewport.Y + margin) view.ScrollBy(row.Y - viewport.Y - margin);
            else if (row.Bottom > viewport.Bottom - margin) view.ScrollBy(row.Bottom - viewport.Bottom + margin);
        }
    }

    /// <summary>
    /// The part of <paramref name="button"/> the player can see: its rectangle cut by the scroll views above it
    /// (empty when it is scrolled out of sight).
    /// </summary>
    public static CanvasRect VisibleRect(Button button) => VisibleRect(button, out _);

    /// <summary>As <see cref="VisibleRect(Button)"/>, with the button's whole rectangle too, from one walk.</summary>
    public static CanvasRect VisibleRect(Button button, out CanvasRect whole)
    {
        var obj = button.SceneObject;
        whole = obj.Rect.CanvasRect;
        var visible = whole;
        for (var o = obj; o.Parent is { } content; o = content)
            if (content.Parent is { } viewObj && viewObj.GetComponent<ScrollView>() is { Enabled: true } view && view.Content == content)
                visible = visible.Intersect(viewObj.Rect.CanvasRect);
        return visible;
    }
}
