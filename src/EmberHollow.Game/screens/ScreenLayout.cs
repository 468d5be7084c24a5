using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Arranges the main scene for the canvas. On the portrait canvas the panels lie over the main screen. On a
/// wide one the panels have a column of their own, where a tab always stands docked, so the rows stay in reach
/// while a tab is open. Wide enough (a 16:10 window and wider), the screen uses the whole canvas in three
/// columns: the header, the toolbar and the notices down the left, all ten rows in the middle without
/// scrolling, the panels on the right. It follows the canvas live as the window is resized.
/// </summary>
public sealed class ScreenLayout : Component
{
    public const float ColumnWidth = RectTransform.ReferenceWidth;
    public const float MaxGap = 200;
    /// <summary>The narrowest left column that holds the header and the toolbar at the largest text scale.</summary>
    public const float MinSideColumn = 860;
    /// <summary>Room the frame-rate meter takes at the bottom of the rows while it shows.</summary>
    public const float MeterStrip = 52;

    public enum Arrangement { Portrait, Beside, ThreeColumns }

    public SceneObject? backdrop;
    public SceneObject? mainScreen;
    public SceneObject? panels;
    public SceneObject? hints;
    /// <summary>The main screen's parts the three-column arrangement moves; without them it stands the columns beside.</summary>
    public MainScreenParts? main;
    public HintLayerParts? hintParts;
    public SceneObject? grantNotices;
    public Navigator? navigator;

    private float arrangedFor = float.NaN;
    private bool meterShown;
    // Where the builders put what the three columns move: the portrait arrangement comes back from these.
    private readonly List<(RectTransform Rect, Placement Built)> built = new();

    /// <summary>True while the rows and the panels stand side by side.</summary>
    public bool IsWide { get; private set; }

    public Arrangement Current { get; private set; }

    protected override void OnCreate() => Arrange();

    protected override void OnFrame()
    {
        bool meter = main?.FpsCounter.SceneObject.ActiveSelf ?? false;
        if (RectTransform.CanvasWidth != arrangedFor || meter != meterShown) Arrange();
    }

    /// <summary>Lays the columns out for the canvas as it is now.</summary>
    public void Arrange()
    {
        arrangedFor = RectTransform.CanvasWidth;
        meterShown = main?.FpsCounter.SceneObject.ActiveSelf ?? false;
        Remember();
        IsWide = RectTransform.IsWideCanvas && arrangedFor >= 2 * ColumnWidth;
        Current = !IsWide ? Arrangement.Portrait
            : main != null && arrangedFor - 2 * ColumnWidth >= MinSideColumn ? Arrangement.ThreeColumns
            : Arrangement.Beside;
        foreach (var (rect, placement) in built) placement.To(rect);
        backdrop?.SetActive(Current == Arrangement.Beside);
        main?.Crest.SetActive(Current == Arrangement.ThreeColumns);
        if (navigator != null) navigator.Docks = IsWide;

        switch (Current)
        {
            case Arrangement.Portrait:
                foreach (var o in new[] { mainScreen, panels, hints }) o?.Rect.Stretch();
                break;
            case Arrangement.Beside:
                // The columns stand close, centred; the gap stays wider than the dropdown's dim reaches past its column.
                float spare = arrangedFor - 2 * ColumnWidth;
                float gap = MathF.Min(spare / 3, MaxGap);
                float side = (spare - gap) / 2;
                mainScreen?.Rect.At(side, 0, ColumnWidth, RectTransform.CanvasHeight);
                hints?.Rect.At(side, 0, ColumnWidth, RectTransform.CanvasHeight);
                panels?.Rect.At(side + ColumnWidth + gap, 0, ColumnWidth, RectTransform.CanvasHeight);
                break;
            case Arrangement.ThreeColumns:
                ThreeColumns();
                break;
        }
        if (Current != Arrangement.ThreeColumns && main != null && meterShown)
            main.ProductsScroll.Rect.Stretch(MainScreenView.Margin, MainScreenView.ListTop, MainScreenView.Margin, MainScreenView.Margin + MeterStrip);
    }

    private void Remember()
    {
        if (built.Count > 0 || main == null) return;
        var m = main;
        var header = m.Header;
        var moved = new List<SceneObject>
        {
            header, m.CoinIcon, m.TotalCoinNumberText.SceneObject, m.TotalCoinStringText.SceneObject,
            m.IncomeText.SceneObject.Parent!, m.InGameGemText.SceneObject.Parent!, m.WatchAdForBoostButton.SceneObject,
            m.MenuButton.SceneObject, m.BuyMultiplierButton.SceneObject, m.RewardButtons.FreeGems.SceneObject,
            m.RewardButtons.OneHour.SceneObject, m.FpsCounter.SceneObject, m.ProductsScroll,
        };
        if (hintParts != null) moved.Add(hintParts.NotificationPanel);
        if (grantNotices != null) moved.Add(grantNotices);
        foreach (var o in moved) built.Add((o.Rect, Placement.Of(o.Rect)));
    }

    // The left column: the header as a tall wooden board with the coins, the income, the gems and the boost, the
    // toolbar's four buttons under it, then the notices; the ten rows in the middle; the panels on the right.
    private void ThreeColumns()
    {
        var m = main!;
        const float margin = MainScreenView.Margin, inset = 24;
        float side = arrangedFor - 2 * ColumnWidth;
        float height = RectTransform.CanvasHeight;
        mainScreen?.Rect.At(0, 0, side + ColumnWidth, height);
        hints?.Rect.At(0, 0, side + ColumnWidth, height);
        panels?.Rect.At(side + ColumnWidth, 0, ColumnWidth, height);

        float board = side - 2 * margin;
        m.Header.Rect.At(margin, margin, board, height - 2 * margin);
        float inner = board - 2 * inset;
        m.CoinIcon.Rect.At(inset, 28, 130, 130);
        m.TotalCoinNumberText.SceneObject.Rect.At(inset + 146, 18, inner - 146, 104);
        m.TotalCoinStringText.SceneObject.Rect.At(inset + 148, 122, inner - 148, 66);
        m.IncomeText.SceneObject.Parent!.Rect.At(inset, 206, inner, 96);
        float half = (inner - inset) / 2;
        m.InGameGemText.SceneObject.Parent!.Rect.At(inset, 330, half, 124);
        m.WatchAdForBoostButton.SceneObject.Rect.At(inset + half + inset, 330, half, 124);

        // The toolbar's buttons, two by two, in the screen's own units (the board starts at the margin).
        float left = margin + inset;
        m.MenuButton.SceneObject.Rect.At(left, 490, half, 104);
        m.BuyMultiplierButton.SceneObject.Rect.At(left + half + inset, 490, half, 104);
        m.RewardButtons.FreeGems.SceneObject.Rect.At(left, 618, half, 104);
        m.RewardButtons.OneHour.SceneObject.Rect.At(left + half + inset, 618, half, 104);

        // Below the buttons the board has nothing to press: the notices and the milestone cards come there.
        grantNotices?.Rect.At(left, 770, GrantNotices.Width, GrantNotices.Height);
        hintParts?.NotificationPanel.Rect.At(left, 930, MainTemplates.NotificationWidth, 0);
        m.FpsCounter.SceneObject.Rect.At(left, height - margin - inset - 46, inner, 46);
        // The shop's sign fills the foot of the board, under the notices.
        m.Crest.Rect.At(left, height - margin - inset - 46 - 24 - 420, inner, 420);

        // Ten rows at their pitch fill the height: nothing to scroll.
        float rows = MainScreenView.Lines.Count * MainScreenView.RowPitch;
        m.ProductsScroll.Rect.At(side + margin, (height - rows) / 2, ColumnWidth - 2 * margin, rows);
        if (m.ProductsScroll.GetComponent<ScrollView>() is { } scroll) scroll.Offset = 0;
    }

    /// <summary>A rectangle's whole placement, to put back as it was built.</summary>
    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Position)
    {
        public static Placement Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.Size, r.Position);

        public void To(RectTransform r)
        {
            r.AnchorMin = AnchorMin;
            r.AnchorMax = AnchorMax;
            r.Pivot = Pivot;
            r.Size = Size;
            r.Position = Position;
        }
    }
}
