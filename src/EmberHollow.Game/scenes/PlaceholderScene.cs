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

        var title = new SceneObject("Title", root);
        title.Rect.TopStrip(200, 160);
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Ember Hollow";
        titleLabel.FontSize = 120;
        titleLabel.Color = Color.Hex("#FFD77A");
        titleLabel.Alignment = TextAlign.Center;
        titleLabel.Font = "title";

        var coin = new SceneObject("Spinner", root);
        coin.Rect.Place(0.5f, 0.45f, 300, 300, pivotX: 0.5f, pivotY: 0.5f);
        coin.AddComponent<Image>().Picture = "ui/coin";
        coin.AddComponent<Rotate2D>().speedRotate = 60f;

        var status = new SceneObject("Status", root);
        status.Rect.TopStrip(1250, 100);
        var statusLabel = status.AddComponent<Label>();
        statusLabel.Text = "Not clicked yet";
        statusLabel.FontSize = 56;
        statusLabel.Color = Color.Hex("#FFF4DC");
        statusLabel.Alignment = TextAlign.Center;

        var buttonObject = new SceneObject("Button", root);
        buttonObject.Rect.Place(0.5f, 0.8f, 500, 160, pivotX: 0.5f, pivotY: 0.5f);
        var face = buttonObject.AddComponent<Image>();
        face.Picture = "ui/button_yellow";
        face.SliceBorder = 30;
        var button = buttonObject.AddComponent<Button>();
        button.TargetImage = face;
        var caption = new SceneObject("Caption", buttonObject);
        caption.Rect.Stretch();
        var captionLabel = caption.AddComponent<Label>();
        captionLabel.Text = "Press me";
        captionLabel.FontSize = 60;
        captionLabel.Color = Color.Hex("#3B2314");
        captionLabel.Alignment = TextAlign.Center;
        captionLabel.Font = "bold";

        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            statusLabel.Text = clicks == 1 ? "Clicked 1 time" : "Clicked " + clicks.ToString(CultureInfo.InvariantCulture) + " times";
        });
    }
}
