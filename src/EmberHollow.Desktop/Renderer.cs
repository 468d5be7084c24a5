using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;
using EColor = EmberHollow.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = EmberHollow.Engine.Image;

namespace EmberHollow.Desktop;

/// <summary>
/// Draws the live widget tree: depth first, children in order (later on top), in canvas units under a
/// camera that scales the 1080x1920 canvas uniformly into the window and centres it.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    /// <summary>The bars beside or above the canvas, and what a redrawn region starts from: the palette's background.</summary>
    public static RColor Letterbox => ToRay(Look.Colour(Theme.Colour("background")), 1f);

    // The button states' colours, from the game's palette (content/ui/palette.json).
    private readonly RColor hoverOverlay = ToRay(Theme.Colour("hover_overlay"), 1f);
    private readonly EColor pressedTint = Theme.Colour("pressed_tint");
    private readonly EColor disabledTint = Theme.Colour("disabled_tint");
    private readonly EColor disabledText = Theme.Colour("text_disabled");

    private readonly Textures textures;
    private readonly FontLibrary fonts;
    private readonly Dictionary<Label, TextLayout> layouts = new();
    private readonly Dictionary<Image, Button> buttonOf = new();
    private readonly List<Label> staleLayouts = new();
    private readonly List<SceneObject> staleObjects = new();
    private readonly Stack<ScissorBox> scissors = new();
    private int pruneCountdown;

    public float Scale { get; private set; } = 0.5f;
    public Vector2 Offset { get; private set; }
    public int LayoutsBuilt { get; private set; }

    public Renderer(Textures textures, FontLibrary fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>The uniform fit of the canvas into a window of the given size.</summary>
    public static (float Scale, Vector2 Offset) Fit(int windowWidth, int windowHeight)
    {
        float s = MathF.Min(windowWidth / RectTransform.CanvasWidth, windowHeight / RectTransform.CanvasHeight);
        if (s <= 0) s = 1e-3f;
        var offset = new Vector2((windowWidth - RectTransform.CanvasWidth * s) / 2, (windowHeight - RectTransform.CanvasHeight * s) / 2);
        return (s, new Vector2(MathF.Floor(offset.X), MathF.Floor(offset.Y)));
    }

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;

    /// <summary>
    /// Draws the whole window, letterbox bars included, so the caller needs no clear of its own; call between
    /// BeginDrawing and <see cref="Present"/>.
    /// </summary>
    public void Draw(int windowWidth, int windowHeight)
    {
        if (preparedFor != (windowWidth, windowHeight)) Prepare(windowWidth, windowHeight);
        preparedFor = null;
        if (CacheFrames) DrawPrepared(windowWidth, windowHeight);
        else
        {
            Raylib.ClearBackground(Letterbox);
            DrawTree(null);
        }
        if (--pruneCountdown <= 0) PruneLayouts();
    }

    /// <summary>
    /// Looks at the tree for this frame: returns false when the window would show exactly what it shows now,
    /// so the frame need not be drawn or presented. <see cref="Draw"/> then draws what this found.
    /// </summary>
    public bool Prepare(int windowWidth, int windowHeight)
    {
        (Scale, Offset) = Fit(windowWidth, windowHeight);
        preparedFor = (windowWidth, windowHeight);
        return !CacheFrames || PrepareCache(windowWidth, windowHeight);
    }

    private (int, int)? preparedFor;

    /// <summary>
    /// Draws the whole tree, only inside <paramref name="clip"/> (window pixels) when one is given, clearing it
    /// to the letterbox colour first when asked (under the same scissor, so a region costs one scissor change).
    /// </summary>
    private void DrawTree(ScissorBox? clip, bool clearClip = false)
    {
        var camera = new Camera2D { Offset = Offset, Target = Vector2.Zero, Rotation = 0, Zoom = Scale };
        var canvas = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        // The canvas itself clips, so nothing spills onto the letterbox bars.
        var canvasBox = ToScreen(canvas, Map.Identity);
        scissors.Clear();
        Pacer.Reset();
        Raylib.BeginMode2D(camera);
        if (clip is { } c)
        {
            PushScissor(c);
            if (clearClip) Raylib.ClearBackground(Letterbox);
        }
        PushScissor(canvasBox);
        buttonOf.Clear();
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++) DrawObject(roots[i], canvas, Map.Identity, 1f, false);
        PopScissor();
        if (clip != null) PopScissor();
        Raylib.EndMode2D();
    }

    /// <summary>The object's layout inside its parent; a scale other than one joins the map about its pivot.</summary>
    private static CanvasRect Place(RectTransform rt, CanvasRect parentLayout, ref Map map)
    {
        var layout = rt.LocalRect(parentLayout);
        if (rt.Scale != Vector2.One)
        {
            var pivot = new Vector2(layout.X + layout.Width * rt.Pivot.X, layout.Y + layout.Height * rt.Pivot.Y);
            map = map.Then(pivot, rt.Scale);
        }
        return layout;
    }

    private void DrawObject(SceneObject obj, CanvasRect parentLayout, Map map, float alpha, bool greyText)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        alpha *= obj.Alpha;
        if (alpha <= 0.002f) return;
        var rt = obj.Rect;
        var layout = Place(rt, parentLayout, ref map);
        var visual = map.Apply(layout);

        ScrollView? scroll = null;
        var comps = obj.Components;
        // Buttons first, so the image they tint draws in its button's state whatever the component order.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button button && !button.IsDestroyed)
            {
                var target = button.TargetImage ?? obj.GetComponent<Image>();
                if (target != null) buttonOf[target] = button;
                if (!button.Interactable) greyText = true; // a disabled button's caption goes grey with it
            }
            else if (comps[i] is ScrollView sv && sv.Enabled && !sv.IsDestroyed) scroll = sv;
        }
        // Off-screen widgets (rows scrolled away) cost a draw call each for nothing; their children still get a look.
        bool visible = IsVisible(visual);
        for (int i = 0; visible && i < comps.Count; i++)
        {
            if (comps[i] is Image img && img.Enabled && !img.IsDestroyed) DrawImage(img, obj, visual, alpha);
            else if (comps[i] is Label label && label.Enabled && !label.IsDestroyed) DrawLabel(label, visual, map.ScaleX, alpha, greyText);
        }

        var children = obj.Children;
        if (children.Count == 0) return;
        if (scroll != null) PushScissor(ToScreen(visual, Map.Identity));
        for (int i = 0; i < children.Count; i++)
        {
            // Redrawing one changed region, whole rows and panels that cannot touch it are skipped.
            if (cullToRegion && subtreeBounds.TryGetValue(children[i], out var reach) && (reach.Width <= 0 || reach.Height <= 0 || !IsVisible(reach))) continue;
            DrawObject(children[i], layout, map, alpha, greyText);
        }
        if (scroll != null) PopScissor();
    }

    // ---- images ----

    private void DrawImage(Image img, SceneObject obj, CanvasRect r, float alpha)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = img.Color;
        // Hover lights a picture by adding a little of itself (blending it over itself would change nothing).
        bool hover = false, hatch = Look.IsHatched(img.Picture);
        if (buttonOf.TryGetValue(img, out var button))
        {
            hatch |= !button.Interactable && Look.HatchDisabled;
            if (!button.Interactable) color = Multiply(color, disabledTint);
            else if (button.Pressed) color = Multiply(color, pressedTint);
            else if (button.Hovered) hover = true;
        }
        var tex = img.Picture != null ? textures.Get(Look.Picture(img.Picture)!) : null;
        // A plain box takes the look's colour; a picture's tint only shades what the picture already is.
        var tint = ToRay(tex == null ? Look.Colour(color) : color, alpha);
        if (tint.A == 0) return;

        float fill = img.Fill == FillMethod.None ? 1f : img.FillAmount;
        if (fill <= 0) return;

        if (img.Fill == FillMethod.Radial && fill < 1f)
        {
            var from = tex ?? textures.Atlas.White;
            Pacer.Use(from.Texture.Id);
            DrawRadial(from, r, fill, tint);
            if (hover) { Raylib.BeginBlendMode(BlendMode.Additive); DrawRadial(from, r, fill, Fade(hoverOverlay, alpha)); Raylib.EndBlendMode(); }
            return;
        }

        if (tex is { } pic)
        {
            var t = pic.Texture;
            if (img.SliceBorder > 0)
            {
                // A filled bar is the whole 9-slice cut at the fill, so its rounded end stays put as it grows.
                float clipRight = r.X + r.Width * fill;
                Pacer.Use(t.Id);
                DrawSliced(pic, r, img.SliceBorder, clipRight, tint);
                if (hover) { Raylib.BeginBlendMode(BlendMode.Additive); DrawSliced(pic, r, img.SliceBorder, clipRight, Fade(hoverOverlay, alpha)); Raylib.EndBlendMode(); }
                if (hatch) Hatch(r, img.SliceBorder, alpha);
            }
            else
            {
                var src = pic.Source with { Width = pic.Source.Width * fill };
                var rt = obj.Rect;
                var dst = new Rectangle(r.X + r.Width * rt.Pivot.X, r.Y + r.Height * rt.Pivot.Y, r.Width * fill, r.Height);
                var origin = new Vector2(r.Width * rt.Pivot.X, r.Height * rt.Pivot.Y);
                Pacer.Use(t.Id);
                Raylib.DrawTexturePro(t, src, dst, origin, rt.Rotation, tint);
                if (hover) { Raylib.BeginBlendMode(BlendMode.Additive); Raylib.DrawTexturePro(t, src, dst, origin, rt.Rotation, Fade(hoverOverlay, alpha)); Raylib.EndBlendMode(); }
            }
            return;
        }

        var box = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
        DrawBox(box, img.CornerRadius, obj.Rect, tint);
        if (hover) DrawBox(box, img.CornerRadius, obj.Rect, Fade(hoverOverlay, alpha));
        if (hatch) Hatch(r, img.CornerRadius, alpha);
    }

    private static void DrawBox(Rectangle box, float radius, RectTransform rt, RColor tint)
    {
        Pacer.Use(Pacer.ShapesTexture);
        float shortSide = MathF.Min(box.Width, box.Height);
        if (radius > 0 && shortSide > 0)
        {
            Raylib.DrawRectangleRounded(box, Math.Min(1f, 2 * radius / shortSide), 8, tint);
        }
        else if (rt.Rotation != 0)
        {
            var origin = new Vector2(box.Width * rt.Pivot.X, box.Height * rt.Pivot.Y);
            Raylib.DrawRectanglePro(new Rectangle(box.X + origin.X, box.Y + origin.Y, box.Width, box.Height), origin, rt.Rotation, tint);
        }
        else Raylib.DrawRectangleRec(box, tint);
    }

    /// <summary>Canvas units between the hatching's lines, and their width.</summary>
    private const float HatchSpacing = 22, HatchWidth = 3;

    // Fine diagonal lines over a face's inside, above its lip, at one spacing whatever the face's size: a mark a
    // player who cannot tell its colour still sees.
    private static void Hatch(CanvasRect r, float border, float alpha)
    {
        float inset = MathF.Min(border * 0.4f, MathF.Min(r.Width, r.Height) / 4);
        float left = r.X + inset, right = r.Right - inset, top = r.Y + inset, bottom = r.Bottom - inset - Theme.ButtonLip;
        if (right <= left || bottom <= top) return;
        var colour = new RColor((byte)0, (byte)0, (byte)0, (byte)Math.Clamp((int)(72 * alpha), 0, 255));
        Pacer.Use(Pacer.ShapesTexture);
        // Each line is x + y = k, from the bottom left to the top right, cut to the face.
        for (float k = left + top + HatchSpacing / 2; k < right + bottom; k += HatchSpacing)
        {
            float x0 = MathF.Max(left, k - bottom), x1 = MathF.Min(right, k - top);
            if (x1 <= x0) continue;
            Raylib.DrawLineEx(new Vector2(x0, k - x0), new Vector2(x1, k - x1), HatchWidth, colour);
        }
    }

    // Insets are picture pixels drawn 1:1 as canvas units; a box narrower than two insets draws each corner
    // into half the box (the corner scales down whole rather than losing its middle).
    private static void DrawSliced(AtlasPicture pic, CanvasRect r, float border, float clipRight, RColor tint)
    {
        var t = pic.Texture;
        var s = pic.Source;
        float sx = MathF.Min(border, s.Width / 2f), sy = MathF.Min(border, s.Height / 2f);
        float dx = MathF.Min(sx, r.Width / 2), dy = MathF.Min(sy, r.Height / 2);
        Span<float> srcX = stackalloc float[] { s.X, s.X + sx, s.X + s.Width - sx, s.X + s.Width };
        Span<float> srcY = stackalloc float[] { s.Y, s.Y + sy, s.Y + s.Height - sy, s.Y + s.Height };
        Span<float> dstX = stackalloc float[] { r.X, r.X + dx, r.Right - dx, r.Right };
        Span<float> dstY = stackalloc float[] { r.Y, r.Y + dy, r.Bottom - dy, r.Bottom };
        for (int col = 0; col < 3; col++)
        {
            float x0 = dstX[col], x1 = dstX[col + 1];
            if (x1 <= x0 || x0 >= clipRight) continue;
            float u0 = srcX[col], u1 = srcX[col + 1];
            if (x1 > clipRight)
            {
                u1 = u0 + (u1 - u0) * (clipRight - x0) / (x1 - x0);
                x1 = clipRight;
            }
            for (int row = 0; row < 3; row++)
            {
                float y0 = dstY[row], y1 = dstY[row + 1];
                if (y1 <= y0) continue;
                var src = new Rectangle(u0, srcY[row], u1 - u0, srcY[row + 1] - srcY[row]);
                Raylib.DrawTexturePro(t, src, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0, tint);
            }
        }
    }

    // A clockwise pie from twelve o'clock, cut to the rectangle so a square picture empties like a clock face.
    private static void DrawRadial(AtlasPicture from, CanvasRect r, float fill, RColor tint)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, hw = r.Width / 2, hh = r.Height / 2;
        const float start = -MathF.PI / 2;
        float sweep = MathF.Tau * fill;
        Span<float> angles = stackalloc float[72];
        int n = 0;
        int steps = Math.Max(2, (int)MathF.Ceiling(fill * 64));
        for (int i = 0; i <= steps; i++) angles[n++] = start + sweep * i / steps;
        // Corners must be vertices, or the chords would cut them off.
        float ca = MathF.Atan2(hh, hw);
        ReadOnlySpan<float> corners = stackalloc float[] { -ca, ca, MathF.PI - ca, MathF.PI + ca, MathF.Tau - ca };
        foreach (var c0 in corners)
        {
            float c = c0;
            while (c <= start) c += MathF.Tau;
            while (c > start + MathF.Tau) c -= MathF.Tau;
            if (c < start + sweep && n < angles.Length) angles[n++] = c;
        }
        angles[..n].Sort();

        // Texture coordinates run over the picture's rectangle of the atlas page.
        var uv = new Rectangle(from.Source.X / from.Texture.Width, from.Source.Y / from.Texture.Height,
            from.Source.Width / from.Texture.Width, from.Source.Height / from.Texture.Height);
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.SetTexture(from.Texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(angles[0], hw, hh);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(angles[i], hw, hh);
            // Counter-clockwise on screen, the winding the batch keeps.
            Vertex(cx, cy, 0, 0, hw, hh, uv);
            Vertex(cx, cy, next.X, next.Y, hw, hh, uv);
            Vertex(cx, cy, prev.X, prev.Y, hw, hh, uv);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Edge(float angle, float hw, float hh)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    private static void Vertex(float cx, float cy, float dx, float dy, float hw, float hh, Rectangle uv)
    {
        Rlgl.TexCoord2f(uv.X + uv.Width * (0.5f + dx / (2 * hw)), uv.Y + uv.Height * (0.5f + dy / (2 * hh)));
        Rlgl.Vertex2f(cx + dx, cy + dy);
    }

    // ---- labels ----

    private void DrawLabel(Label label, CanvasRect r, float mapScale, float alpha, bool grey)
    {
        if (label.Text.Length == 0) return;
        var face = fonts.Get(label.Font);
        // Boxes are laid out unscaled; an animation's scale enlarges the finished layout.
        float boxW = r.Width / mapScale, boxH = r.Height / mapScale;
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            layouts[label] = layout;
        }
        if (!layout.Matches(label, face, boxW, boxH))
        {
            layout.Build(label.Runs, face, boxW, boxH, label.Alignment, label.VerticalAlignment,
                label.Wrap, label.ShrinkToFit, label.FontSize * Label.TextScale);
            layout.Remember(label, face, boxW, boxH);
            LayoutsBuilt++;
            if (Environment.GetEnvironmentVariable("EH_DEBUG_LAYOUT") != null) Log.Info($"layout {label.SceneObject.Name}: box {boxW}x{boxH} w {layout.Width} h {layout.Height} f {layout.Factor} lines {layout.LineCount} asc {face.Ascent}");
        }

        float s = Scale;
        float lastSize = -1;
        FontFace? lastFace = null;
        GlyphSheet? sheet = null;
        float k = 0, dy = 0, pad = 0;
        var glyphs = layout.Glyphs;
        // The look's colour for each run's colour, asked once for each run rather than each glyph.
        EColor runColour = default, drawColour = default;
        bool known = false;
        for (int i = 0; i < layout.Count; i++)
        {
            ref var g = ref glyphs[i];
            int index = g.Index;
            var glyphFace = face;
            if ((index & FontFace.FallbackBit) != 0 && face.Fallback != null)
            {
                glyphFace = face.Fallback;
                index &= ~FontFace.FallbackBit;
            }
            float size = g.Size * mapScale;
            if (size != lastSize || !ReferenceEquals(glyphFace, lastFace))
            {
                sheet = glyphFace.SheetFor(size * s);
                k = size / sheet.BaseSize;
                pad = sheet.Padding;
                // A borrowed glyph sits on this face's baseline.
                dy = (face.Ascent - glyphFace.Ascent) * size;
                lastSize = size;
                lastFace = glyphFace;
            }
            var wanted = grey ? disabledText with { A = g.Color.A } : g.Color;
            if (!known || wanted != runColour)
            {
                runColour = wanted;
                drawColour = Look.Colour(wanted);
                known = true;
            }
            var tint = ToRay(drawColour, alpha);
            if (tint.A == 0) continue;
            ref readonly var glyph = ref sheet![index];
            if (glyph.Texture.Id == 0) continue; // a glyph without pixels (a space)
            var rec = glyph.Source;
            // Snap each glyph's origin to a whole screen pixel so small text stays sharp.
            float x = Snap(r.X + g.X * mapScale, Offset.X, s) + (glyph.OffsetX - pad) * k;
            float y = Snap(r.Y + g.Y * mapScale + dy, Offset.Y, s) + (glyph.OffsetY - pad) * k;
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var dst = new Rectangle(x, y, src.Width * k, src.Height * k);
            Pacer.Use(glyph.Texture.Id);
            Raylib.DrawTexturePro(glyph.Texture, src, dst, Vector2.Zero, 0, tint);
        }
    }

    private static float Snap(float canvas, float offset, float scale) => (MathF.Round(canvas * scale + offset) - offset) / scale;

    private void PruneLayouts()
    {
        pruneCountdown = 600;
        staleLayouts.Clear();
        foreach (var label in layouts.Keys)
            if (label.IsDestroyed) staleLayouts.Add(label);
        foreach (var label in staleLayouts) layouts.Remove(label);
        staleObjects.Clear();
        foreach (var obj in extentOf.Keys)
            if (obj.IsDestroyed) staleObjects.Add(obj);
        foreach (var obj in staleObjects) extentOf.Remove(obj);
    }

    // ---- clipping ----

    private readonly record struct ScissorBox(int X, int Y, int W, int H);

    private ScissorBox ToScreen(CanvasRect r, Map map)
    {
        var v = map.Apply(r);
        int x0 = (int)MathF.Floor(v.X * Scale + Offset.X), y0 = (int)MathF.Floor(v.Y * Scale + Offset.Y);
        int x1 = (int)MathF.Ceiling(v.Right * Scale + Offset.X), y1 = (int)MathF.Ceiling(v.Bottom * Scale + Offset.Y);
        return new ScissorBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private bool IsVisible(CanvasRect v)
    {
        if (!scissors.TryPeek(out var clip)) return true;
        float x0 = v.X * Scale + Offset.X, y0 = v.Y * Scale + Offset.Y;
        float x1 = v.Right * Scale + Offset.X, y1 = v.Bottom * Scale + Offset.Y;
        return x1 > clip.X && x0 < clip.X + clip.W && y1 > clip.Y && y0 < clip.Y + clip.H;
    }

    private void PushScissor(ScissorBox box)
    {
        if (scissors.TryPeek(out var outer))
        {
            int x0 = Math.Max(box.X, outer.X), y0 = Math.Max(box.Y, outer.Y);
            int x1 = Math.Min(box.X + box.W, outer.X + outer.W), y1 = Math.Min(box.Y + box.H, outer.Y + outer.H);
            box = new ScissorBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        // A scissor change flushes the batch, and under software GL every flush waits for the drawing before
        // it: a box that clips nothing more than the one in force is only noted.
        bool same = scissors.TryPeek(out var current) && current == box;
        scissors.Push(box);
        if (!same) Raylib.BeginScissorMode(box.X, box.Y, box.W, box.H);
    }

    private void PopScissor()
    {
        var box = scissors.Pop();
        if (scissors.TryPeek(out var outer))
        {
            if (outer != box) Raylib.BeginScissorMode(outer.X, outer.Y, outer.W, outer.H);
        }
        else Raylib.EndScissorMode();
    }

    // ---- colours ----

    private static EColor Multiply(EColor a, EColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static RColor ToRay(EColor c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha + 0.5f), 0, 255));

    private static RColor Fade(RColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha + 0.5f), 0, 255));

    public void Dispose()
    {
        layouts.Clear();
        DisposeCache();
    }

    /// <summary>The scale animations put on a subtree: canvas point p maps to p * Scale + Translate.</summary>
    private readonly record struct Map(float ScaleX, float ScaleY, float TranslateX, float TranslateY)
    {
        public static readonly Map Identity = new(1, 1, 0, 0);

        public CanvasRect Apply(CanvasRect r) =>
            new(r.X * ScaleX + TranslateX, r.Y * ScaleY + TranslateY, r.Width * ScaleX, r.Height * ScaleY);

        /// <summary>This map after a scale about a pivot given in the same (unmapped) units.</summary>
        public Map Then(Vector2 pivot, Vector2 scale) =>
            new(ScaleX * scale.X, ScaleY * scale.Y,
                TranslateX + ScaleX * pivot.X * (1 - scale.X),
                TranslateY + ScaleY * pivot.Y * (1 - scale.Y));
    }
}

/// <summary>
/// Flushes raylib's batch every few dozen texture changes. Under software GL a batch's cost grows faster than
/// the number of draw calls it holds (measured: one frame of the stress scene took twice as long unpaced).
/// </summary>
internal static class Pacer
{
    public const int SwitchesPerFlush = 32;
    private static uint last;
    private static int switches;

    public static uint ShapesTexture { get; private set; }

    public static void Reset()
    {
        last = 0;
        switches = 0;
        ShapesTexture = Raylib.GetShapesTexture().Id;
    }

    public static void Use(uint texture)
    {
        if (texture == last) return;
        last = texture;
        if (++switches < SwitchesPerFlush) return;
        switches = 0;
        Rlgl.DrawRenderBatchActive();
    }
}
