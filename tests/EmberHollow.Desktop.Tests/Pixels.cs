using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

/// <summary>An image's pixels as 0xRRGGBB, the form the window tests compare.</summary>
internal static class Pixels
{
    public static unsafe int[] Of(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        var pixels = new int[image.Width * image.Height];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i].R << 16 | colors[i].G << 8 | colors[i].B;
        Raylib.UnloadImageColors(colors);
        return pixels;
    }
}
