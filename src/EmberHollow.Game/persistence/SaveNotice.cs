using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The short notice shown while saves fail ("Could not save: the disk is full"); it goes once a save succeeds.
/// Reads <see cref="SaveManager.Notice"/> each frame (a reference compare), so a save on any path shows it.
/// </summary>
public class SaveNotice : Component
{
    public Label? label;
    /// <summary>What is shown and hidden; the notice's own object stays active so it keeps its per-frame look.</summary>
    public SceneObject? strip;
    private string? shown;

    protected override void OnStart() => Show(SaveManager.Notice);

    protected override void OnFrame()
    {
        var notice = SaveManager.Notice;
        if (!ReferenceEquals(notice, shown)) Show(notice);
    }

    private void Show(string? notice)
    {
        shown = notice;
        if (label != null) label.Text = notice ?? "";
        strip?.SetActive(notice != null);
    }

    /// <summary>A dark strip near the bottom with one line of text; takes no pointer input.</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var holder = new SceneObject("SaveNotice", parent);
        holder.Rect.Place(0.5f, 1, 920, 84, 0, -40);
        var back = Theme.Box("SaveNoticeStrip", holder, Theme.Overlay, cornerRadius: 16);
        back.SceneObject.Rect.Stretch();
        var text = Theme.Label("SaveNoticeText", back.SceneObject, "", 38, Theme.TextLight, TextAlign.Center);
        text.SceneObject.Rect.Stretch(20, 8, 20, 8);
        var notice = holder.AddComponent<SaveNotice>();
        notice.label = text;
        notice.strip = back.SceneObject;
        return holder;
    }
}
