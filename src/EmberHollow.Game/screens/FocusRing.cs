using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Plays the whole game without a mouse: the arrow keys, Tab (Shift+Tab back), the D-pad or the left stick move
/// a ring over the buttons of the topmost layer (an overlay of the top layer, else the panel on top, else the
/// rows; in the wide layout the rows and the panel beside them), Enter, Space or A press the one it is on, and
/// Escape or B go back as the back key does. Start opens and closes the menu; the shoulder buttons switch the open
/// tab, or on the rows the buy amount. Opening a panel puts the ring on its first button, closing it puts the
/// ring back where it was, and a move into a list scrolls the entry into view. The ring shows from the first key
/// or pad press and hides when the mouse is pressed. A frame without a key or a pad press looks at nothing but
/// the one focused button.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>The panels and the top layer; a scene without them (the loading screen) has the ring over its own buttons.</summary>
    public Navigator? navigator;
    public TopLayer? topLayer;
    public ScreenLayout? layout;
    /// <summary>The rows' screen, the part of the screen the ring starts on.</summary>
    public SceneObject mainScreen = null!;
    public Button? buyModeButton;
    public FocusRingParts parts = null!;

    /// <summary>The gamepad's help shown in the settings tab, beside the keyboard's.</summary>
    public static readonly IReadOnlyList<(string Button, string Action)> PadHelp =
    [
        ("D-pad, stick", "move the focus"),
        ("A", "press"),
        ("B", "back / close"),
        ("Start", "open or close the menu"),
        ("LB, RB", "switch the tab, or the buy amount"),
    ];

    private readonly List<FocusTarget> candidates = new();
    private readonly List<SceneObject> roots = new(2);
    // The parts of the screen the ring went through to the one on top, each with where the ring was in it: going
    // back to one puts the ring where it was; a part opened afresh starts on its first button.
    private readonly List<(SceneObject Part, Button? At)> trail = new();
    private const int TrailLength = 16;
    private SceneObject? scope;
    private bool scopeWide, shownOnce;
    private CanvasRect lastRect;
    private Button? lastFocused;
    private bool showing;
    private int placedVersion = -1;
    private CanvasRect placedRect;

    private static readonly int BuyModes = Enum.GetValues<InGameManager.BuyMultiplier>().Length;

    /// <summary>The ring over a scene's <paramref name="screen"/>, drawn above everything else in it.</summary>
    public static FocusRing Build(SceneObject root, SceneObject screen)
    {
        var parts = FocusRingView.Build(root);
        var ring = parts.Layer.AddComponent<FocusRing>();
        ring.parts = parts;
        ring.mainScreen = screen;
        return ring;
    }

    /// <summary>The ring over the whole main scene, drawn above everything else in it.</summary>
    public static FocusRing Build(SceneObject root, MainScreenParts main, TabPanels panels, TopLayer top, ScreenLayout layout)
    {
        var ring = Build(root, main.Screen);
        ring.navigator = panels.Navigator;
        ring.topLayer = top;
        ring.layout = layout;
        ring.buyModeButton = main.BuyMultiplierButton;
        // On the rows the ring starts at the first line's collect button, or its buy button once it has a manager.
        foreach (var row in main.Rows)
        {
            row.CollectButton.FocusRole = FocusRole.Preferred;
            row.Buy.Button.FocusRole = FocusRole.Preferred;
        }
        return ring;
    }

    private Action? keep;

    protected override void OnFrame()
    {
        if (Input.AnyKeyPressed || Gamepad.AnyPressed) Act();
    }

    // The ring follows its button at the end of each frame, after whatever moved it or took its panel away in it
    // (a list scrolled, a press that closed a pop-up), so it is never drawn where the button was.
    protected override void OnEnabled()
    {
        keep ??= () =>
        {
            if (Focus.Visible || showing) Keep();
        };
        SceneObject.World.FrameFinished += keep;
    }

    protected override void OnDisabled()
    {
        if (keep != null) SceneObject.World.FrameFinished -= keep;
    }

    // ---- what the keys and the pad do ----

    private void Act()
    {
        var move = ReadMove();
        bool press = Input.KeyPressed(Input.Enter) || Input.KeyPressed(Input.Space) || Gamepad.Pressed(PadButtons.A);
        bool pad = Gamepad.AnyPressed;
        if (Gamepad.Pressed(PadButtons.Start)) ToggleMenu();
        int shoulder = Gamepad.Pressed(PadButtons.RightShoulder) ? 1 : Gamepad.Pressed(PadButtons.LeftShoulder) ? -1 : 0;
        if (shoulder != 0) Switch(shoulder);
        if (move == null && !press && !pad) return;

        FollowScope(collect: true);
        var current = Focus.Current;
        bool here = current != null && InScope(current);
        if (!Focus.Visible || !here)
        {
            // The first key shows where the ring stands, or where it starts on this part of the screen.
            var start = here ? current! : Start();
            Focus.Set(start);
            if (start != null) FocusSearch.Reveal(start);
            return;
        }
        if (move is { } m)
        {
            var to = FocusSearch.Move(current, m, candidates);
            if (to != null)
            {
                Focus.Set(to);
                FocusSearch.Reveal(to);
            }
        }
        else if (press) current!.Click();
    }

    private static FocusMove? ReadMove()
    {
        if (Input.KeyPressed(Input.Tab)) return Input.ShiftHeld ? FocusMove.Previous : FocusMove.Next;
        if (Input.KeyPressed(Input.Up)) return FocusMove.Up;
        if (Input.KeyPressed(Input.Down)) return FocusMove.Down;
        if (Input.KeyPressed(Input.Left)) return FocusMove.Left;
        if (Input.KeyPressed(Input.Right)) return FocusMove.Right;
        return Gamepad.Moved switch
        {
            PadDirection.Up => FocusMove.Up,
            PadDirection.Down => FocusMove.Down,
            PadDirection.Left => FocusMove.Left,
            PadDirection.Right => FocusMove.Right,
            _ => null,
        };
    }

    private void ToggleMenu()
    {
        if (navigator == null || topLayer is { AnyShown: true }) return;
        if (navigator.TopPanel != null && navigator.TopPanel == navigator.DropdownMenu) navigator.CloseDropdownMenu();
        else navigator.OpenDropdownMenu();
    }

    // The shoulders: the tab on top to the one before or after it in the menu, or on the rows the buy amount.
    private void Switch(int direction)
    {
        if (navigator == null || topLayer is { AnyShown: true }) return;
        var top = navigator.TopPanel;
        var tabs = Tabs();
        int at = top == null ? -1 : tabs.FindIndex(k => navigator.PanelOf(k) == top);
        bool onRows = top == null || (IsWide && Focus.Current is { } f && f.SceneObject.IsUnder(mainScreen));
        if (at >= 0 && !onRows)
        {
            navigator.Open(tabs[(at + direction + tabs.Count) % tabs.Count]);
            return;
        }
        if (!onRows || buyModeButton == null) return;
        // The mode button goes one way round; the other way is the rest of the round.
        int presses = direction > 0 ? 1 : BuyModes - 1;
        for (int i = 0; i < presses; i++) buyModeButton.Click();
    }

    private static List<string> Tabs() =>
        PanelTable.Rows.Where(r => r.Kind == PanelKind.Tab && r.Menu != null).OrderBy(r => r.Menu!.Order).Select(r => r.Key).ToList();

    // ---- where the ring may go ----

    private bool IsWide => layout is { IsWide: true };

    /// <summary>The topmost part of the screen: what the ring moves over now.</summary>
    private SceneObject TopScope => topLayer?.Topmost ?? navigator?.TopPanel ?? mainScreen;

    private void Roots()
    {
        roots.Clear();
        var top = TopScope;
        // Side by side, the rows stay in reach beside the panel; an overlay of the top layer covers both.
        if (IsWide && top != mainScreen && topLayer?.Topmost == null) roots.Add(mainScreen);
        roots.Add(top);
    }

    // Notices a new topmost part of the screen: the ring leaves where it was there and goes back to where it was in
    // the new part, if that is a part it came from, or to the new part's first button.
    private void FollowScope(bool collect)
    {
        var top = TopScope;
        bool changed = top != scope || IsWide != scopeWide;
        if (!changed && !collect) return;
        Roots();
        candidates.Clear();
        FocusSearch.Collect(roots, candidates);
        if (!changed) return;
        var old = scope;
        // Where it was in the part it leaves (side by side, the rows were part of it too).
        if (old != null && Focus.Current is { } was && (was.SceneObject.IsUnder(old) || (scopeWide && was.SceneObject.IsUnder(mainScreen))))
            Leave(old, was);
        scope = top;
        scopeWide = IsWide;
        Arrive(top);
        if (old == null) return; // the first look: the key that asked picks the start
        // Already there (the mouse pressed something in it): it stays.
        if (Focus.Current is { } current && current.SceneObject.IsUnder(top) && current.IsActiveAndEnabled) return;
        // Shown before, shown still, though the button it was on may be gone with the part it left (but a ring the
        // mouse hid stays hidden).
        bool visible = Focus.Visible || (showing && Focus.Current == null);
        var start = Start();
        Focus.Set(start, visible);
        if (start != null && visible) FocusSearch.Reveal(start);
    }

    private void Leave(SceneObject part, Button at)
    {
        int i = trail.FindLastIndex(e => e.Part == part);
        if (i >= 0) trail[i] = (part, at);
        else trail.Add((part, at));
    }

    // Back to a part on the trail drops the parts opened after it; a new part goes on the trail's end.
    private void Arrive(SceneObject part)
    {
        int i = trail.FindLastIndex(e => e.Part == part);
        if (i >= 0)
        {
            trail.RemoveRange(i + 1, trail.Count - i - 1);
            return;
        }
        trail.Add((part, null));
        if (trail.Count > TrailLength) trail.RemoveAt(0);
    }

    // Where the ring goes on the topmost part: where it was when the player went on from there, else that part's
    // first button.
    private Button? Start()
    {
        var top = TopScope;
        int at = trail.FindLastIndex(e => e.Part == top);
        if (at >= 0 && trail[at].At is { } back && Contains(back)) return back;
        // Side by side a tab stands docked from the start: the ring starts on the rows beside it, the game's
        // own first place, and goes into a panel once one is opened.
        var part = !shownOnce && navigator is { Docks: true } && top == navigator.TopPanel && top != navigator.DropdownMenu
            && topLayer?.Topmost == null ? mainScreen : top;
        shownOnce = true;
        var inPart = new List<FocusTarget>();
        foreach (var c in candidates) if (c.Button.SceneObject.IsUnder(part)) inPart.Add(c);
        return FocusSearch.Default(inPart) ?? FocusSearch.Default(candidates);
    }

    // Still on this part of the screen, if perhaps hidden for a moment.
    private bool InScope(Button b)
    {
        if (b.IsDestroyed || b.FocusRole == FocusRole.None) return false;
        foreach (var r in roots) if (b.SceneObject.IsUnder(r) && r.ActiveInHierarchy) return true;
        return false;
    }

    private bool Contains(Button b)
    {
        if (b.IsDestroyed || !b.IsActiveAndEnabled) return false;
        foreach (var c in candidates) if (ReferenceEquals(c.Button, b)) return true;
        return false;
    }

    // ---- keeping the ring on its button ----

    private void Keep()
    {
        FollowScope(collect: false);
        var current = Focus.Current;
        if (showing && current == null && lastFocused is { IsDestroyed: true })
        {
            // The button was taken away under the ring (a list made again): the nearest one where it was.
            Roots();
            candidates.Clear();
            FocusSearch.Collect(roots, candidates);
            current = Nearest(lastRect);
            Focus.Set(current);
        }
        lastFocused = current;
        showing = Focus.Visible;
        // A button hidden for a moment (a collect button while its batch runs) keeps the ring where it stands,
        // as long as what it stands on shows.
        bool shows = current != null && (current.SceneObject.Parent?.ActiveInHierarchy ?? false);
        Place(Focus.Visible && shows ? current : null);
    }

    private Button? Nearest(CanvasRect at)
    {
        Button? best = null;
        float bestDistance = float.MaxValue;
        float cx = at.X + at.Width / 2, cy = at.Y + at.Height / 2;
        foreach (var (b, r) in candidates)
        {
            float dx = r.X + r.Width / 2 - cx, dy = r.Y + r.Height / 2 - cy;
            float d = dx * dx + dy * dy;
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        return best;
    }

    private void Place(Button? on)
    {
        if (on == null)
        {
            if (parts.Ring.ActiveSelf) parts.Ring.SetActive(false);
            placedVersion = Focus.Version;
            return;
        }
        var rect = FocusSearch.VisibleRect(on, out lastRect);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            // Scrolled out of sight by the wheel: no ring over whatever lies there now.
            if (parts.Ring.ActiveSelf) parts.Ring.SetActive(false);
            return;
        }
        if (placedVersion == Focus.Version && rect == placedRect && parts.Ring.ActiveSelf) return;
        placedVersion = Focus.Version;
        placedRect = rect;
        var layer = parts.Layer.Rect.CanvasRect;
        float o = FocusRingView.Outset;
        parts.Ring.Rect.At(rect.X - layer.X - o, rect.Y - layer.Y - o, rect.Width + 2 * o, rect.Height + 2 * o);
        if (!parts.Ring.ActiveSelf) parts.Ring.SetActive(true);
    }
}

/// <summary>The ring's layer over everything and the ring itself.</summary>
public sealed record FocusRingParts(SceneObject Layer, SceneObject Ring);

/// <summary>
/// The focus ring: a bright band between two dark ones around the focused button, so it shows on the dark wood,
/// the parchment and the yellow buttons alike. It takes no pointer.
/// </summary>
public static class FocusRingView
{
    /// <summary>How far the ring stands out from the button's edge, and its bands' widths.</summary>
    public const float Outset = 14, Dark = 4, Bright = 10;

    public static FocusRingParts Build(SceneObject root)
    {
        var layer = new SceneObject("FocusRing", root);
        layer.Rect.Stretch();
        var ring = new SceneObject("Ring", layer);
        ring.Rect.At(0, 0, 100, 100);
        Band(ring, "Outer", 0, Dark, Theme.Colour("wood_darkest"));
        Band(ring, "Band", Dark, Bright, Theme.Colour("gold_light"));
        Band(ring, "Inner", Dark + Bright, Dark, Theme.Colour("wood_darkest"));
        ring.SetActive(false);
        return new FocusRingParts(layer, ring);
    }

    // Four bars of one colour, `inset` in from the ring's edge and `width` wide.
    private static void Band(SceneObject ring, string name, float inset, float width, Color colour)
    {
        var top = Theme.Box(name + "Top", ring, colour).SceneObject;
        top.Rect.TopStrip(inset, width, inset, inset);
        var bottom = Theme.Box(name + "Bottom", ring, colour).SceneObject;
        bottom.Rect.AnchorMin = new(0, 1);
        bottom.Rect.AnchorMax = new(1, 1);
        bottom.Rect.Pivot = new(0.5f, 1);
        bottom.Rect.Size = new(-2 * inset, width);
        bottom.Rect.Position = new(0, -inset);
        var left = Theme.Box(name + "Left", ring, colour).SceneObject;
        left.Rect.AnchorMin = new(0, 0);
        left.Rect.AnchorMax = new(0, 1);
        left.Rect.Pivot = new(0, 0.5f);
        left.Rect.Size = new(width, -2 * (inset + width));
        left.Rect.Position = new(inset, 0);
        var right = Theme.Box(name + "Right", ring, colour).SceneObject;
        right.Rect.AnchorMin = new(1, 0);
        right.Rect.AnchorMax = new(1, 1);
        right.Rect.Pivot = new(1, 0.5f);
        right.Rect.Size = new(width, -2 * (inset + width));
        right.Rect.Position = new(-inset, 0);
    }
}
