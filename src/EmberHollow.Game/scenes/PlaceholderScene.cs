/*
 * Builds a self-contained scene under the given root, with no game manager or navigator behind it.
 * SceneCatalog registers Build under Name, and the only state is a click count held by the
 * button's listener.
 */
using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>A small scene of its own (title, turning coin, a button that changes a label): the window's smoke test and a second scene to load.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(SceneObject root)
    {
        root.AddComponent<Image>().Color = Color.Hex("#3B2314");

        Theme.Label("Title", root, "Ember Hollow", 120, Color.Hex("#FFD77A"), TextAlign.Center, Theme.TitleFont)
            .SceneObject.Rect.TopStrip(200, 160);

        var coin = new SceneObject("Spinner", root);
        // The pivot is the coin's centre, so it turns in place instead of swinging around a
        // corner.
        coin.Rect.Place(0.5f, 0.45f, 300, 300, pivotX: 0.5f, pivotY: 0.5f);
        coin.AddComponent<Image>().Picture = "ui/coin";
        coin.AddComponent<Rotate2D>().speedRotate = 60f;

        var statusLabel = Theme.Label("Status", root, "Not clicked yet", 56, Color.Hex("#FFF4DC"), TextAlign.Center);
        statusLabel.SceneObject.Rect.TopStrip(1250, 100);

        var button = Theme.Button("Button", root, Theme.YellowButton, "Press me", 60, out _, Color.Hex("#3B2314"));
        button.SceneObject.Rect.Place(0.5f, 0.8f, 500, 160, pivotX: 0.5f, pivotY: 0.5f);

        // The listener captures this local, so the count lasts as long as the button and starts at
        // zero with each Build.
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            // Only a count of 1 takes the singular; the invariant culture keeps the digits the
            // same on every system.
            statusLabel.Text = clicks == 1 ? "Clicked 1 time" : "Clicked " + clicks.ToString(CultureInfo.InvariantCulture) + " times";
        });
    }
}
