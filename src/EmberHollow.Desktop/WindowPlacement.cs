using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>A window's place on the screen, in screen pixels.</summary>
public readonly record struct WindowBox(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window opens: the size asked for on the command line, else the size and place the player left it
/// at (pulled back onto the screen if that changed), else a portrait window that fits the screen it opens on.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The smallest window: a third of the canvas, where the smallest texts are still about 9 px.</summary>
    public const int MinWidth = 360, MinHeight = 640;
    public const int DefaultWidth = 540, DefaultHeight = 960;
    /// <summary>The default window takes at most this share of the work area.</summary>
    public const double ScreenShare = 0.9;

    public const string WidthKey = GameWindow.WidthKey, HeightKey = GameWindow.HeightKey, XKey = GameWindow.XKey, YKey = GameWindow.YKey;

    /// <param name="workArea">The screen less its panels, or null when the window system does not say.</param>
    /// <param name="asked">A size from the command line, used as it is.</param>
    /// <param name="remembered">The last run's windowed size and place.</param>
    /// <returns>The box; X and Y are null where the window system should place it.</returns>
    public static (int Width, int Height, int? X, int? Y) Choose(WindowBox? workArea, (int W, int H)? asked, WindowBox? remembered)
    {
        if (asked is { } a) return (a.W, a.H, null, null);
        if (workArea is not { } area) return remembered is { } r0 ? (r0.Width, r0.Height, r0.X, r0.Y) : (DefaultWidth, DefaultHeight, null, null);

        if (remembered is { } r && r.Width > 0 && r.Height > 0)
        {
            int w = Math.Clamp(r.Width, Math.Min(MinWidth, area.Width), area.Width);
            int h = Math.Clamp(r.Height, Math.Min(MinHeight, area.Height), area.Height);
            bool inside = r.X >= area.X && r.Y >= area.Y && r.X + w <= area.X + area.Width && r.Y + h <= area.Y + area.Height;
            return inside ? (w, h, r.X, r.Y) : Centred(area, w, h);
        }

        // Portrait, as the canvas is: as tall as the default or 90 % of the work area, whichever is less.
        int height = Math.Min(DefaultHeight, (int)(area.Height * ScreenShare));
        int width = (int)Math.Round(height * 9 / 16.0);
        int maxWidth = (int)(area.Width * ScreenShare);
        if (width > maxWidth)
        {
            width = maxWidth;
            height = (int)Math.Round(width * 16 / 9.0);
        }
        // A screen too small for the minimum gets the minimum cut to the screen, never less.
        width = Math.Max(width, Math.Min(MinWidth, area.Width));
        height = Math.Max(height, Math.Min(MinHeight, area.Height));
        return Centred(area, width, height);
    }

    private static (int, int, int?, int?) Centred(WindowBox area, int w, int h) =>
        (w, h, area.X + (area.Width - w) / 2, area.Y + (area.Height - h) / 2);

    /// <summary>The windowed box stored by the last run, if any.</summary>
    public static WindowBox? Remembered()
    {
        if (!Prefs.HasKey(WidthKey) || !Prefs.HasKey(HeightKey)) return null;
        int w = Prefs.GetInt(WidthKey), h = Prefs.GetInt(HeightKey);
        if (w <= 0 || h <= 0) return null;
        return new WindowBox(Prefs.GetInt(XKey), Prefs.GetInt(YKey), w, h);
    }

    public static void Remember(WindowBox box, bool fullscreen)
    {
        Prefs.SetInt(WidthKey, box.Width);
        Prefs.SetInt(HeightKey, box.Height);
        Prefs.SetInt(XKey, box.X);
        Prefs.SetInt(YKey, box.Y);
        Prefs.SetInt(GameWindow.FullscreenKey, fullscreen ? 1 : 0);
    }
}
