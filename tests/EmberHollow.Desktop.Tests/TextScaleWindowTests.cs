using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

/// <summary>
/// Every label the player can see, on the main screen and on every panel, laid out with the game's own fonts at
/// each text scale in the tall and the wide layout: the text grows with the scale, stays inside what shows it and
/// touches no other label or icon.
/// </summary>
[Collection("window")]
public sealed class TextScaleWindowTests
{
    /// <summary>
    /// How much of the growth the scale asks for a label must get at least (a long line may take some back by
    /// shrinking to fit): at 150 % it is drawn at least 1.25 times its size at 100 %.
    /// </summary>
    private const float FollowsTheScale = 0.5f;
    /// <summary>Ink closer than this (canvas units) does not count as touching: glyph boxes carry their side bearings.</summary>
    private const float Slack = 3;

    /// <summary>Set to a folder to keep every screen there as drawn (scale-WxH-percent-screen.png).</summary>
    private const string ShotFolderVariable = "EMBERHOLLOW_TEST_SHOTS";

    private sealed record Ink(Label Label, CanvasRect Rect, string Surface);

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Every_visible_label_follows_the_scale_without_clipping_or_overlap(int width, int height)
    {
        using var window = new InProcessWindow("Ember Hollow text scale test", width, height);
        var game = window.Game;
        game.Frame(1 / 60f);
        var m = game.Find<InGameManager>()!;
        var nav = game.Find<Navigator>()!;
        var top = game.Find<TopLayer>()!;
        MidGame(m);
        game.Frames(3, 1 / 60f);

        var problems = new List<string>();
        var factorAtOne = new Dictionary<Label, float>();
        foreach (int percent in GameSettings.TextScales)
        {
            Run(game, () => GameSettings.TextScalePercent = percent);
            foreach (var (name, show) in Screens(nav, top, m))
            {
                Run(game, show);
                game.Frames(3, 1 / 60f);
                if (name.Length == 0) continue;
                problems.AddRange(Check(window, game, $"{width}x{height} {percent} % {name}", percent, factorAtOne));
                if (Environment.GetEnvironmentVariable(ShotFolderVariable) is { Length: > 0 } folder)
                    window.Grab(System.IO.Path.Combine(folder, $"scale-{width}x{height}-{percent}-{name.Replace(' ', '-')}.png"));
            }
            Run(game, () => nav.CloseDropdownMenu());
        }
        Run(game, () => GameSettings.TextScalePercent = 100);
        Assert.True(problems.Count == 0, problems.Count + " problems:\n" + string.Join("\n", problems.Distinct()));
    }

    private static void Run(HeadlessGame game, Action action)
    {
        using var scope = game.Enter();
        action();
    }

    // Mid-game: six lines bought, two managed, amounts with names, gems to spend.
    private static void MidGame(InGameManager m)
    {
        m.data.coins = 1.234e15;
        m.data.gems = 250;
        m.data.cumulativeCoins = 2.5e15;
        m.data.income = 5.5e9;
        for (int i = 0; i < 6; i++)
        {
            var p = m.ProductsList[i];
            p.unlocked = true;
            p.productLevel = 120 + i * 7;
            p.manager = i < 2;
        }
        m.RefreshUI();
    }

    private static IEnumerable<(string Name, Action Show)> Screens(Navigator nav, TopLayer top, InGameManager m)
    {
        yield return ("main screen", nav.CloseDropdownMenu);
        foreach (var row in PanelTable.Rows)
            yield return (row.Key, () => nav.Open(row.Key));
        void NetworkError()
        {
            nav.CloseDropdownMenu();
            top.Show(m.NetworkErrorPanel!);
        }
        void Offline()
        {
            top.Hide(m.NetworkErrorPanel!);
            top.Show(m.offlinePopUp!);
        }
        void ItemDetails()
        {
            top.Hide(m.offlinePopUp!);
            nav.Open("shop");
            var shop = top.SceneObject.World.Find<ShopManager>()!;
            shop.ShowDetails(shop.shopItems.First(o => o.shopItem.ID == 107));
        }
        void Leaderboard()
        {
            top.SceneObject.World.Find<ItemDetailObject>()?.ClosePanel();
            top.SceneObject.World.Find<LeaderboardScreen>()!.Show();
        }
        void Closed()
        {
            while (top.Topmost is { } o)
            {
                top.Hide(o);
                o.GetComponent<ItemDetailObject>()?.ClosePanel();
            }
            nav.CloseDropdownMenu();
        }
        yield return ("network error", NetworkError);
        yield return ("offline", Offline);
        yield return ("item details", ItemDetails);
        yield return ("leaderboard", Leaderboard);
        yield return ("", Closed);
    }

    private static IEnumerable<string> Check(InProcessWindow window, HeadlessGame game, string where, int percent, Dictionary<Label, float> factorAtOne)
    {
        var problems = new List<string>();
        var inks = new List<Ink>();
        var icons = new List<(Image Image, CanvasRect Rect, string Surface)>();
        var canvas = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);

        var order = DrawOrder(game);
        var plates = game.FindAll<Image>().Where(i => i.IsActiveAndEnabled && i.Color.A == 255
            && (i.BlocksPointer || i.Picture is { } p && (p.StartsWith("ui/panel", StringComparison.Ordinal) || p.StartsWith("ui/row", StringComparison.Ordinal)))).ToList();
        foreach (var label in game.FindAll<Label>())
        {
            if (!label.IsActiveAndEnabled || label.PlainText.Trim().Length == 0 || !Visible(label.SceneObject, out var clip, out var surface)) continue;
            // Under a plate drawn later (a sign-in panel over the buttons it stands for), a label is not seen.
            if (plates.Any(pl => order[pl.SceneObject] > order[label.SceneObject] && !IsUnder(label.SceneObject, pl.SceneObject)
                && Inside(label.SceneObject.Rect.CanvasRect, pl.SceneObject.Rect.CanvasRect))) continue;
            var box = label.SceneObject.Rect.CanvasRect;
            // A row half scrolled out of its list is cut by the list on purpose: only what lies whole in view counts.
            if (!Inside(box, clip.Intersect(canvas))) continue;
            var face = window.Fonts.Get(label.Font);
            var layout = new TextLayout();
            layout.Build(label.Runs, face, box.Width, box.Height, label.Alignment, label.VerticalAlignment, label.Wrap, label.ShrinkToFit, label.FontSize);
            string name = $"{where}: '{Path(label.SceneObject)}' \"{label.PlainText.Replace('\n', '|')}\"";

            float scale = percent / 100f;
            if (percent == 100) factorAtOne[label] = layout.Factor;
            else if (factorAtOne.TryGetValue(label, out float one) && layout.Factor * scale < one * (1 + FollowsTheScale * (scale - 1)))
                problems.Add($"{name} is drawn at {layout.Factor * scale / one:0.00} times its size at 100 %: its box has no room for the scale");

            if (layout.Count == 0) continue;
            var ink = InkOf(layout, face, box);
            if (!Inside(ink, clip.Intersect(canvas), Slack)) problems.Add($"{name} is cut off: ink {ink} outside {clip.Intersect(canvas)}");
            else if (!label.ShrinkToFit && !Inside(ink, box, Slack)) problems.Add($"{name} runs out of its box {box}: ink {ink}");
            inks.Add(new Ink(label, ink, surface));
        }

        foreach (var image in game.FindAll<Image>())
        {
            if (!image.IsActiveAndEnabled || image.Picture is not { } picture || !picture.StartsWith("icons/", StringComparison.Ordinal)) continue;
            if (image.Color.A == 0 || !Visible(image.SceneObject, out var clip, out var surface)) continue;
            var r = image.SceneObject.Rect.CanvasRect;
            if (!Inside(r, clip.Intersect(canvas))) continue;
            // The pictures leave a tenth of their square transparent around the drawing.
            icons.Add((image, new CanvasRect(r.X + r.Width * 0.1f, r.Y + r.Height * 0.1f, r.Width * 0.8f, r.Height * 0.8f), surface));
        }

        for (int i = 0; i < inks.Count; i++)
        {
            for (int j = i + 1; j < inks.Count; j++)
                if (Overlap(inks[i].Rect, inks[j].Rect))
                    problems.Add($"{where}: '{Path(inks[i].Label.SceneObject)}' \"{Short(inks[i].Label)}\" touches '{Path(inks[j].Label.SceneObject)}' \"{Short(inks[j].Label)}\"");
            foreach (var (image, rect, _) in icons)
                if (!IsUnder(inks[i].Label.SceneObject, image.SceneObject) && Overlap(inks[i].Rect, rect))
                    problems.Add($"{where}: '{Path(inks[i].Label.SceneObject)}' \"{Short(inks[i].Label)}\" runs into the icon '{Path(image.SceneObject)}'");
        }
        return problems;
    }

    // Every object's place in the order things are drawn: depth first, later siblings over earlier ones.
    private static Dictionary<SceneObject, int> DrawOrder(HeadlessGame game)
    {
        var order = new Dictionary<SceneObject, int>();
        void Walk(SceneObject o)
        {
            order[o] = order.Count;
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var root in game.World.Roots) Walk(root);
        return order;
    }

    private static string Short(Label l) => l.PlainText.Length > 24 ? l.PlainText[..24].Replace('\n', '|') + "…" : l.PlainText.Replace('\n', '|');

    // Whether the object shows: every ancestor active, the clip of the scroll views above it, and the surface it is
    // drawn on (the main screen, a panel, an overlay), which must be the top one where surfaces lie on each other.
    private static bool Visible(SceneObject obj, out CanvasRect clip, out string surface)
    {
        clip = new CanvasRect(-1e6f, -1e6f, 2e6f, 2e6f);
        surface = "";
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() != null) clip = clip.Intersect(o.Rect.CanvasRect);
            if (o.Parent?.GetComponent<Navigator>() != null || o.Parent?.GetComponent<TopLayer>() != null || o.Name == "MainScreen") surface = o.Name;
        }
        return obj.ActiveInHierarchy && Uncovered(obj, surface);
    }

    // A surface counts while nothing opaque lies over it: the topmost overlay, the top panel (which covers the
    // main screen unless the screen stands beside it), or the main screen with nothing over it.
    private static bool Uncovered(SceneObject obj, string surface)
    {
        var world = obj.World;
        var top = world.Find<TopLayer>()!;
        var nav = world.Find<Navigator>()!;
        var layout = world.Find<ScreenLayout>()!;
        if (top.Topmost is { } overlay) return surface == overlay.Name;
        if (surface == "MainScreen") return nav.TopPanel == null || layout.IsWide && nav.TopPanel.Name != PanelTable.Rows.First(r => r.Key == PanelTable.Menu).ObjectName;
        return nav.TopPanel is { } panel && panel.Name == surface;
    }

    private static CanvasRect InkOf(TextLayout layout, FontFace face, CanvasRect box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < layout.Count; i++)
        {
            var g = layout.Glyphs[i];
            x0 = MathF.Min(x0, g.X);
            y0 = MathF.Min(y0, g.Y);
            x1 = MathF.Max(x1, g.X + face.Advance(g.Index) * g.Size);
            y1 = MathF.Max(y1, g.Y + g.Size);
        }
        return new CanvasRect(box.X + x0, box.Y + y0, x1 - x0, y1 - y0);
    }

    private static bool Inside(CanvasRect inner, CanvasRect outer, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Right <= outer.Right + slack && inner.Y >= outer.Y - slack && inner.Bottom <= outer.Bottom + slack;

    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X + Slack < b.Right && b.X + Slack < a.Right && a.Y + Slack < b.Bottom && b.Y + Slack < a.Bottom;

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static string Path(SceneObject o) => o.Parent is { } p && p.Parent != null ? Path(p) + "/" + o.Name : o.Name;
}
