using System.Numerics;
using System.Runtime.CompilerServices;
using EmberHollow.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = EmberHollow.Engine.Image;

namespace EmberHollow.Desktop;

// Software GL spends most of a frame drawing: the finished frame is kept and only the regions whose widgets
// changed since the last frame are drawn again. Where the GL can put rectangles of the back buffer on screen,
// the back buffer itself keeps the frame and only the changed regions are sent to the window; elsewhere a
// window-sized texture keeps it and is copied to the window, which is then presented whole. A region is
// redrawn whole (cleared, then every widget that touches it in tree order), so the result is the same picture
// a full redraw gives.
public sealed unsafe partial class Renderer
{
    /// <summary>More changed regions than this in one frame and the whole canvas is redrawn instead.</summary>
    private const int MaxRegions = 24;
    private const int MaxRawRegions = 96;

    /// <summary>Keep the last frame and redraw only what changed (on by default; off draws everything every frame).</summary>
    public bool CacheFrames { get; set; } = Environment.GetEnvironmentVariable("EMBERHOLLOW_FULL_REDRAW") == null;
    /// <summary>How many regions the last frame redrew (0 when nothing changed), for the frame statistics.</summary>
    public int RegionsRedrawn { get; private set; }

    /// <summary>
    /// Keep the frame in the window's back buffer and present only the regions drawn (where the GL offers it);
    /// otherwise the frame is kept in a texture and every frame is presented whole.
    /// </summary>
    public bool PresentsRegions { get; set; } = WindowRegions.Available() && Environment.GetEnvironmentVariable("EMBERHOLLOW_WHOLE_PRESENT") == null;

    /// <summary>The back buffer holds the last frame drawn, at the kept size (only while presenting regions).</summary>
    private bool keptInBackBuffer;
    /// <summary>This frame was drawn whole (or not at all): it is presented whole.</summary>
    private bool presentWhole = true;
    /// <summary>The window's size at the last swap: the software GL sizes its back buffer anew only at a swap.</summary>
    private (int, int) swappedAt;
    private readonly List<ScissorBox> drawnRegions = new();

    private RenderTexture2D cache;
    private bool cacheValid;
    private int cacheWidth, cacheHeight;
    private int generation;
    private int lookVersion = -1;
    private readonly Dictionary<Component, Drawn> drawn = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Image, Button> stateOf = new();
    private readonly List<Component> gone = new();
    private readonly List<ScissorBox> dirty = new();
    private ScissorBox canvasBox;
    /// <summary>How far each object's drawing reaches (itself and everything under it), from this frame's walk.</summary>
    private readonly Dictionary<SceneObject, CanvasRect> subtreeBounds = new(ReferenceEqualityComparer.Instance);
    private bool cullToRegion;
    /// <summary>Where each object under a scroll view last reached, relative to its own box (unclipped).</summary>
    private readonly Dictionary<SceneObject, CanvasRect> extentOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>What a widget looked like when last drawn: a hash of everything that changes its pixels, and where.</summary>
    /// <param name="FillEdge">Where a fill that only cuts its picture ends (canvas x), or NaN for any other widget.</param>
    private readonly record struct Drawn(int Hash, CanvasRect Rect, int Generation, float FillEdge = float.NaN);

    private bool PrepareCache(int windowWidth, int windowHeight)
    {
        bool everything = lookVersion != Look.Version; // a new look redraws every widget in it
        lookVersion = Look.Version;
        if (PresentsRegions)
        {
            if (cacheValid) DisposeCache(); // the texture kept frames before
            if (!keptInBackBuffer || windowWidth != cacheWidth || windowHeight != cacheHeight)
            {
                drawn.Clear();
                extentOf.Clear();
                cacheWidth = windowWidth;
                cacheHeight = windowHeight;
                everything = true;
            }
        }
        else if (!cacheValid || windowWidth != cacheWidth || windowHeight != cacheHeight)
        {
            keptInBackBuffer = false;
            DisposeCache();
            cache = Raylib.LoadRenderTexture(windowWidth, windowHeight);
            cacheValid = cache.Id != 0;
            cacheWidth = windowWidth;
            cacheHeight = windowHeight;
            if (!cacheValid)
            {
                // No framebuffer objects here: draw straight to the window from now on.
                CacheFrames = false;
                return true;
            }
            everything = true;
        }

        var canvas = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        canvasBox = ToScreen(canvas, Map.Identity);
        generation++;
        dirty.Clear();
        stateOf.Clear();
        subtreeBounds.Clear();
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], canvas, Map.Identity, 1f, false, canvas, false, out _);
        gone.Clear();
        foreach (var (component, was) in drawn)
        {
            if (was.Generation == generation) continue;
            gone.Add(component);
            MarkDirty(was.Rect);
        }
        foreach (var component in gone) drawn.Remove(component);

        if (everything || dirty.Count > MaxRawRegions)
        {
            dirty.Clear();
            dirty.Add(canvasBox);
        }
        MergeRegions();
        RegionsRedrawn = dirty.Count;
        wholeFrame = everything;
        return dirty.Count > 0;
    }

    private bool wholeFrame;

    /// <summary>
    /// Draws the whole window as it stands into whatever target is bound (a texture, say), leaving the kept frame
    /// and what it knows of the last one alone: the full redraw a kept frame must look like.
    /// </summary>
    public void DrawWhole(int windowWidth, int windowHeight)
    {
        (Scale, Offset) = Fit(windowWidth, windowHeight);
        Raylib.ClearBackground(Letterbox);
        DrawTree(null);
    }

    /// <summary>
    /// Puts the frame just drawn on screen: the regions it redrew when the back buffer keeps the frame (the
    /// whole window when it was drawn whole or nothing changed), else the whole back buffer by a swap.
    /// </summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        var size = (cacheWidth, cacheHeight);
        if (!PresentsRegions || !keptInBackBuffer || swappedAt != size)
        {
            Raylib.SwapScreenBuffer();
            swappedAt = PresentsRegions && keptInBackBuffer ? size : default;
            // What a swap leaves in the back buffer is undefined: the next frame is drawn whole.
            keptInBackBuffer = false;
            return;
        }
        if (presentWhole) WindowRegions.Present(0, 0, cacheWidth, cacheHeight, cacheHeight);
        else if (ToPresent() is { } all) WindowRegions.Present(all.X, all.Y, all.W, all.H, cacheHeight);
        else foreach (var box in drawnRegions) WindowRegions.Present(box.X, box.Y, box.W, box.H, cacheHeight);
    }

    /// <summary>Regions far apart whose bounding box would copy this many pixels more are sent one by one.</summary>
    private const int SeparateCopiesAbove = 512 * 512;

    /// <summary>
    /// The one rectangle to send for this frame's regions, or null to send each: every copy is a round trip to
    /// the X server (a shared-memory image and a sync), which costs more than copying the unchanged pixels
    /// between nearby regions, unless the regions are small and far apart.
    /// </summary>
    private ScissorBox? ToPresent()
    {
        if (drawnRegions.Count <= 1) return drawnRegions.Count == 1 ? drawnRegions[0] : null;
        long area = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var b in drawnRegions)
        {
            area += (long)b.W * b.H;
            x0 = Math.Min(x0, b.X); y0 = Math.Min(y0, b.Y);
            x1 = Math.Max(x1, b.X + b.W); y1 = Math.Max(y1, b.Y + b.H);
        }
        long union = (long)(x1 - x0) * (y1 - y0);
        return union <= 4 * area || union - area <= SeparateCopiesAbove ? new ScissorBox(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private void DrawPrepared(int windowWidth, int windowHeight)
    {
        if (!CacheFrames)
        {
            Raylib.ClearBackground(Letterbox);
            DrawTree(null);
            keptInBackBuffer = false;
            presentWhole = true;
            return;
        }
        if (PresentsRegions)
        {
            drawnRegions.Clear();
            presentWhole = wholeFrame || dirty.Count == 0;
            if (wholeFrame)
            {
                Raylib.ClearBackground(Letterbox);
                DrawTree(null);
            }
            else
            {
                foreach (var box in dirty)
                {
                    cullToRegion = true;
                    DrawTree(box, clearClip: true);
                    cullToRegion = false;
                    drawnRegions.Add(box);
                }
            }
            dirty.Clear();
            keptInBackBuffer = true;
            return;
        }
        // Only the bars are cleared: the copy of the kept frame covers the canvas, and under software GL a clear
        // of the whole window costs as much as that copy.
        PaintLetterbox(windowWidth, windowHeight);
        if (dirty.Count > 0)
        {
            Raylib.BeginTextureMode(cache);
            foreach (var box in dirty)
            {
                cullToRegion = true;
                DrawTree(box, clearClip: true);
                cullToRegion = false;
            }
            Raylib.EndTextureMode();
            dirty.Clear();
        }

        // A framebuffer copy, not a textured quad: no blending, no filtering, and far cheaper under software GL.
        // Both framebuffers count rows from the bottom; raylib passes the corners through as GL expects them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, cache.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        int x0 = canvasBox.X, y0 = cacheHeight - canvasBox.Y - canvasBox.H;
        int x1 = x0 + canvasBox.W, y1 = y0 + canvasBox.H;
        rlBlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private void PaintLetterbox(int windowWidth, int windowHeight)
    {
        var c = canvasBox;
        if (c.X <= 0 && c.Y <= 0 && c.X + c.W >= windowWidth && c.Y + c.H >= windowHeight) return;
        Span<ScissorBox> bars = stackalloc ScissorBox[]
        {
            new(0, 0, windowWidth, c.Y),                                   // above
            new(0, c.Y + c.H, windowWidth, windowHeight - c.Y - c.H),      // below
            new(0, c.Y, c.X, c.H),                                         // left
            new(c.X + c.W, c.Y, windowWidth - c.X - c.W, c.H),             // right
        };
        foreach (var bar in bars)
        {
            if (bar.W <= 0 || bar.H <= 0) continue;
            Raylib.BeginScissorMode(bar.X, bar.Y, bar.W, bar.H);
            Raylib.ClearBackground(Letterbox);
        }
        Raylib.EndScissorMode();
    }

    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // The binding declares this one without its arguments; raylib hands them to glBlitFramebuffer unchanged.
    [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>The same walk as drawing, noting each widget's look and place; a change marks its old and new place dirty.</summary>
    /// <param name="scrolled">Whether a scroll view above clips this object, so it may be scrolled out of sight.</param>
    /// <param name="extent">How far the subtree's drawing reaches before any clipping.</param>
    private CanvasRect Collect(SceneObject obj, CanvasRect parentLayout, Map map, float alpha, bool greyText, CanvasRect clip,
        bool scrolled, out CanvasRect extent)
    {
        extent = default;
        if (!obj.ActiveSelf || obj.IsDestroyed) return default;
        alpha *= obj.Alpha;
        if (alpha <= 0.002f) return default;
        var reach = default(CanvasRect);
        var rt = obj.Rect;
        var layout = Place(rt, parentLayout, ref map);
        var visual = map.Apply(layout);

        // A long list's rows scrolled out of sight are not walked: a row keeps its shape around its own box,
        // so where it last reached, moved with the row, says whether it can be seen.
        if (scrolled && extentOf.TryGetValue(obj, out var was) && was.Width > 0 && was.Height > 0)
        {
            var predicted = new CanvasRect(visual.X + was.X, visual.Y + was.Y, was.Width, was.Height);
            var seen = predicted.Intersect(clip);
            if (seen.Width <= 0 || seen.Height <= 0)
            {
                subtreeBounds[obj] = default;
                extent = predicted;
                return default;
            }
        }
        var full = default(CanvasRect);

        var comps = obj.Components;
        bool scrolls = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button button && !button.IsDestroyed)
            {
                var targetImage = button.TargetImage ?? obj.GetComponent<Image>();
                if (targetImage != null) stateOf[targetImage] = button;
                if (!button.Interactable) greyText = true;
            }
            else if (comps[i] is ScrollView sv && sv.Enabled && !sv.IsDestroyed) scrolls = true;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Image img && img.Enabled && !img.IsDestroyed)
            {
                // A bar filling left to right only uncovers or hides a strip of the same picture: the strip between
                // the old and the new end is all that needs drawing again.
                bool cuts = img.Fill == FillMethod.Horizontal && rt.Rotation == 0 && img.FillAmount is >= 0 and <= 1
                    && (img.Picture != null ? textures.Get(Look.Picture(img.Picture)!) != null : img.CornerRadius <= 0);
                var hash = new HashCode();
                hash.Add(img.Picture is { } p ? RuntimeHelpers.GetHashCode(p) : 0);
                hash.Add(img.Color);
                hash.Add(img.Fill);
                if (!cuts) hash.Add(img.FillAmount);
                hash.Add(img.SliceBorder);
                hash.Add(img.CornerRadius);
                hash.Add(rt.Rotation);
                hash.Add(alpha);
                if (stateOf.TryGetValue(img, out var b)) hash.Add((b.Interactable ? 1 : 0) | (b.Pressed ? 2 : 0) | (b.Hovered ? 4 : 0));
                var r = visual;
                if (rt.Rotation != 0)
                {
                    // A turned picture reaches as far as its diagonal in every direction.
                    float d = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
                    r = new CanvasRect(r.X + r.Width / 2 - d / 2, r.Y + r.Height / 2 - d / 2, d, d);
                }
                float edge = cuts ? r.X + r.Width * img.FillAmount : float.NaN;
                full = Union(full, r);
                r = r.Intersect(clip);
                Record(img, hash.ToHashCode(), r, edge);
                reach = Union(reach, r);
            }
            else if (comps[i] is Label label && label.Enabled && !label.IsDestroyed)
            {
                var hash = new HashCode();
                hash.Add(label.Version);
                hash.Add(label.Color);
                hash.Add(label.FontSize);
                hash.Add(Label.TextScale);
                hash.Add(RuntimeHelpers.GetHashCode(label.Font));
                hash.Add(label.Alignment);
                hash.Add(label.VerticalAlignment);
                hash.Add(label.Wrap);
                hash.Add(label.ShrinkToFit);
                hash.Add(greyText);
                hash.Add(alpha);
                // Glyphs may reach a little past the box (snapping, accents, a text that does not shrink).
                float m = label.FontSize * Label.TextScale * map.ScaleX * 0.5f;
                var r = new CanvasRect(visual.X - m, visual.Y - m, visual.Width + 2 * m, visual.Height + 2 * m);
                full = Union(full, r);
                r = r.Intersect(clip);
                Record(label, hash.ToHashCode(), r);
                reach = Union(reach, r);
            }
        }

        var children = obj.Children;
        if (scrolls) clip = clip.Intersect(visual);
        for (int i = 0; i < children.Count; i++)
        {
            reach = Union(reach, Collect(children[i], layout, map, alpha, greyText, clip, scrolled || scrolls, out var childExtent));
            full = Union(full, childExtent);
        }
        subtreeBounds[obj] = reach;
        if (scrolled) extentOf[obj] = new CanvasRect(full.X - visual.X, full.Y - visual.Y, full.Width, full.Height);
        extent = full;
        return reach;
    }

    private static CanvasRect Union(CanvasRect a, CanvasRect b)
    {
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new CanvasRect(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    private void Record(Component c, int hash, CanvasRect rect, float fillEdge = float.NaN)
    {
        if (drawn.TryGetValue(c, out var was))
        {
            if (was.Hash != hash || was.Rect != rect || float.IsNaN(was.FillEdge) != float.IsNaN(fillEdge))
            {
                MarkDirty(was.Rect);
                MarkDirty(rect);
            }
            else if (!float.IsNaN(fillEdge) && was.FillEdge != fillEdge)
            {
                float x0 = MathF.Min(was.FillEdge, fillEdge), x1 = MathF.Max(was.FillEdge, fillEdge);
                MarkDirty(new CanvasRect(x0, rect.Y, x1 - x0, rect.Height).Intersect(rect));
            }
        }
        else MarkDirty(rect);
        drawn[c] = new Drawn(hash, rect, generation, fillEdge);
    }

    private void MarkDirty(CanvasRect r)
    {
        if (r.Width <= 0 || r.Height <= 0 || dirty.Count > MaxRawRegions) return;
        var b = ToScreen(r, Map.Identity);
        // Filtering reaches a pixel or two past a picture's edge.
        int x0 = Math.Max(canvasBox.X, b.X - 2), y0 = Math.Max(canvasBox.Y, b.Y - 2);
        int x1 = Math.Min(canvasBox.X + canvasBox.W, b.X + b.W + 2), y1 = Math.Min(canvasBox.Y + canvasBox.H, b.Y + b.H + 2);
        if (x1 <= x0 || y1 <= y0) return;
        dirty.Add(new ScissorBox(x0, y0, x1 - x0, y1 - y0));
    }

    // Overlapping or touching regions become one, so no pixel is drawn twice and few walks are needed.
    private void MergeRegions()
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < dirty.Count; i++)
            {
                for (int j = i + 1; j < dirty.Count; j++)
                {
                    var a = dirty[i];
                    var b = dirty[j];
                    if (a.X > b.X + b.W + 4 || b.X > a.X + a.W + 4 || a.Y > b.Y + b.H + 4 || b.Y > a.Y + a.H + 4) continue;
                    int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
                    int x1 = Math.Max(a.X + a.W, b.X + b.W), y1 = Math.Max(a.Y + a.H, b.Y + b.H);
                    dirty[i] = new ScissorBox(x0, y0, x1 - x0, y1 - y0);
                    dirty.RemoveAt(j);
                    j = i; // the grown region may now touch ones already passed
                    merged = true;
                }
            }
        }
        if (dirty.Count > MaxRegions)
        {
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
            foreach (var b in dirty)
            {
                x0 = Math.Min(x0, b.X); y0 = Math.Min(y0, b.Y);
                x1 = Math.Max(x1, b.X + b.W); y1 = Math.Max(y1, b.Y + b.H);
            }
            dirty.Clear();
            dirty.Add(new ScissorBox(x0, y0, x1 - x0, y1 - y0));
        }
    }

    /// <summary>Forgets the kept frame, so the next one is drawn whole (the window changed, or the renderer closes).</summary>
    private void DisposeCache()
    {
        if (cacheValid) Raylib.UnloadRenderTexture(cache);
        cacheValid = false;
        drawn.Clear();
        extentOf.Clear();
    }
}
