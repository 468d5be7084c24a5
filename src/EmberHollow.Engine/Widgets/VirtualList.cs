using System.Numerics;

namespace EmberHollow.Engine;

/// <summary>
/// A scroll list or grid of any length that makes only the cells in view: a small pool of cells made from
/// <see cref="Cell"/> under the scroll view's content, each showing one item, bound again to another as the list
/// scrolls. The content is as tall as all the rows, so scrolling reaches the whole list; what a frame, a hit test
/// or a refresh costs follows the rows in view, not the items. Sits on the scroll view's object.
/// </summary>
public sealed class VirtualList : Component, IFocusList
{
    private ScrollView? view;

    /// <summary>The cells' recipe; every cell is one item, laid out by the list.</summary>
    public Template Cell { get; set; } = null!;

    /// <summary>Cells across a row; a row is full before the next begins.</summary>
    public int Columns { get; set; } = 1;

    /// <summary>A cell's size; a width of 0 or less makes each cell a strip across the content.</summary>
    public Vector2 CellSize { get; set; }

    /// <summary>From one cell's top-left corner to the next one's: across a row, and down to the next row.</summary>
    public Vector2 Pitch { get; set; }

    /// <summary>Shows item <c>index</c> in a cell: called when the cell comes into view for it, and on <see cref="Fill"/>.</summary>
    public Action<SceneObject, int>? Bind { get; set; }

    /// <summary>Called once for each cell made, before its first binding (where its button gets its one listener).</summary>
    public Action<SceneObject>? CellMade { get; set; }

    private readonly List<SceneObject> pool = new();
    // The item each pool slot shows, -1 for none. Item i always uses slot i % capacity, so a cell that stays in
    // view keeps its item while the list scrolls and only the cells of rows coming into view are bound again.
    private readonly List<int> shown = new();
    private int count;
    private int capacity;
    private int first, last = -1;
    private float laidTop = float.NaN, laidHeight = float.NaN;
    private bool laying;

    /// <summary>The scroll view whose content holds the cells.</summary>
    public ScrollView View
    {
        get => view ?? throw new InvalidOperationException("The list has no scroll view.");
        set
        {
            if (view != null) view.Scrolled -= OnScrolled;
            view = value;
            view.Scrolled += OnScrolled;
        }
    }

    /// <summary>How many items the list holds.</summary>
    public int Count => count;

    /// <summary>The first and last item in view (<c>Last</c> below <c>First</c> when none is).</summary>
    public (int First, int Last) InView => (first, last);

    /// <summary>
    /// Holds <paramref name="items"/> items from now on and binds every cell in view again, whether its item moved
    /// or not: what the owner calls after its items changed. A shorter list keeps the scroll inside its end.
    /// </summary>
    public void Fill(int items)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(items);
        if (Pitch.Y <= 0 || Columns < 1) throw new InvalidOperationException("A list needs a row pitch and at least one column.");
        count = items;
        var content = View.Content ?? throw new InvalidOperationException("The scroll view has no content.");
        int rows = (count + Columns - 1) / Columns;
        content.Rect.Size = new Vector2(content.Rect.Size.X, rows * Pitch.Y);
        laying = true;
        try { View.Offset = View.Offset; }
        finally { laying = false; }
        Layout(rebind: true);
    }

    /// <summary>The cell showing <paramref name="index"/>, or null while that item is out of view.</summary>
    public SceneObject? CellOf(int index)
    {
        if (index < first || index > last || capacity == 0) return null;
        int slot = index % capacity;
        return slot < pool.Count && shown[slot] == index ? pool[slot] : null;
    }

    int IFocusList.ItemCount => count;
    int IFocusList.ItemsPerRow => Columns;

    /// <summary>The item a cell of this list shows, or -1 for any other object or a cell showing nothing.</summary>
    public int ItemOf(SceneObject cell)
    {
        int slot = pool.IndexOf(cell);
        return slot < 0 ? -1 : shown[slot];
    }

    /// <summary>Scrolls just far enough that item <paramref name="index"/> shows whole, and returns its cell.</summary>
    public SceneObject? BringIntoView(int index)
    {
        if (index < 0 || index >= count || view?.Content == null || Pitch.Y <= 0) return null;
        float height = view.SceneObject.Rect.CanvasRect.Height;
        float cellHeight = CellSize.Y > 0 ? CellSize.Y : Pitch.Y;
        float top = index / Columns * Pitch.Y;
        if (top < view.Offset) view.Offset = top;
        else if (top + cellHeight > view.Offset + height) view.Offset = top + cellHeight - height;
        Layout(rebind: false);
        return CellOf(index);
    }

    /// <summary>The cells in view, in the order of their items.</summary>
    public List<SceneObject> CellsInView()
    {
        var cells = new List<SceneObject>(Math.Max(0, last - first + 1));
        for (int i = first; i <= last; i++)
            if (CellOf(i) is { } cell) cells.Add(cell);
        return cells;
    }

    private void OnScrolled()
    {
        if (!laying) Layout(rebind: false);
    }

    protected internal override void OnEnabled() => Layout(rebind: false);

    // The content moved without a scroll (set directly), or the viewport changed its height (a resized window).
    protected internal override void OnFrame()
    {
        if (view?.Content == null) return;
        var viewport = view.SceneObject.Rect.CanvasRect;
        if (viewport.Height != laidHeight || Top(viewport) != laidTop) Layout(rebind: false);
    }

    private float Top(CanvasRect viewport) => viewport.Y - View.Content!.Rect.LocalRect(viewport).Y;

    private void Layout(bool rebind)
    {
        if (view?.Content is not { } content || Pitch.Y <= 0) return;
        var viewport = view.SceneObject.Rect.CanvasRect;
        float top = Top(viewport);
        laidTop = top;
        laidHeight = viewport.Height;

        // Enough slots for every row that can show at once: a row cut at the top, the rows that fit, a row cut at the bottom.
        float cellHeight = CellSize.Y > 0 ? CellSize.Y : Pitch.Y;
        int slots = Math.Min(count, ((int)((MathF.Max(0, viewport.Height) + cellHeight) / Pitch.Y) + 2) * Columns);
        if (slots != capacity)
        {
            capacity = slots;
            rebind = true;
        }

        int rows = (count + Columns - 1) / Columns;
        if (rows == 0 || capacity == 0)
        {
            first = 0;
            last = -1;
        }
        else
        {
            // A row is in view when it reaches below the viewport's top and starts above its bottom.
            int firstRow = Math.Clamp((int)MathF.Floor((top - cellHeight) / Pitch.Y) + 1, 0, rows - 1);
            int lastRow = Math.Clamp((int)MathF.Ceiling((top + viewport.Height) / Pitch.Y) - 1, firstRow, rows - 1);
            if (capacity < count) lastRow = Math.Min(lastRow, firstRow + capacity / Columns - 1);
            first = firstRow * Columns;
            last = Math.Min(count - 1, (lastRow + 1) * Columns - 1);
        }

        for (int i = first; i <= last; i++)
        {
            int slot = i % capacity;
            while (pool.Count <= slot) MakeCell(content);
            var cell = pool[slot];
            if (shown[slot] != i || rebind)
            {
                Place(cell, i);
                shown[slot] = i;
                Bind?.Invoke(cell, i);
            }
            if (!cell.ActiveSelf) cell.SetActive(true);
        }
        // Cells whose slot no item in view uses wait, hidden, for the next one.
        for (int slot = 0; slot < pool.Count; slot++)
        {
            if (shown[slot] >= first && shown[slot] <= last && slot < capacity && shown[slot] % capacity == slot) continue;
            shown[slot] = -1;
            if (pool[slot].ActiveSelf) pool[slot].SetActive(false);
        }
    }

    private void MakeCell(SceneObject content)
    {
        var cell = Cell.Instantiate(content);
        pool.Add(cell);
        shown.Add(-1);
        CellMade?.Invoke(cell);
    }

    private void Place(SceneObject cell, int index)
    {
        var rt = cell.Rect;
        float y = index / Columns * Pitch.Y;
        if (CellSize.X <= 0)
        {
            rt.TopStrip(y, CellSize.Y);
            return;
        }
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.Size = CellSize;
        rt.Position = new Vector2(index % Columns * Pitch.X, y);
    }

    protected internal override void OnDestroyed()
    {
        if (view != null) view.Scrolled -= OnScrolled;
    }
}
