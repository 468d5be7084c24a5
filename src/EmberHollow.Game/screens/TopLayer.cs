using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The layer above the tabs and panels, for what must be seen and owns input while shown (the network error
/// panel, the offline pop-up, ad, store and leaderboard overlays, item details). Each overlay covers the whole
/// canvas with a dim that takes the pointer, so nothing beneath can be clicked; while any shows, the number
/// keys and B do nothing and the back key reaches the topmost one (its back action, or hiding it) before the
/// navigator.
/// </summary>
[PanelOwner]
public sealed class TopLayer : Component
{
    private readonly Dictionary<SceneObject, Action?> backActions = new();

    /// <summary>The top layer of the scene on screen (null before one is created, or after it is gone).</summary>
    public static TopLayer? Current
    {
        get => EngineWorld.Current.Local<Shown>().Layer;
        private set => EngineWorld.Current.Local<Shown>().Layer = value;
    }

    private sealed class Shown { public TopLayer? Layer; }

    protected override void OnCreate() => Current = this;

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    /// <summary>
    /// Adds a hidden overlay: a full-canvas object with the dim. <paramref name="onBack"/> is what the back key
    /// does while it is the topmost shown overlay; without one, the back key hides it.
    /// </summary>
    public SceneObject Add(string name, Action? onBack = null)
    {
        var overlay = new SceneObject(name, SceneObject);
        overlay.Rect.Stretch();
        Kit.Dim(overlay);
        overlay.SetActive(false);
        backActions[overlay] = onBack;
        return overlay;
    }

    /// <summary>Replaces what the back key does on an overlay of this layer.</summary>
    public void SetBackAction(SceneObject overlay, Action? onBack)
    {
        // Pop-ups made from templates come and go; forget the ones already destroyed.
        foreach (var gone in backActions.Keys.Where(o => o.IsDestroyed).ToList()) backActions.Remove(gone);
        backActions[overlay] = onBack;
    }

    /// <summary>Shows an overlay above every other one on the layer.</summary>
    public void Show(SceneObject overlay)
    {
        overlay.SetSiblingIndex(SceneObject.Children.Count - 1);
        overlay.SetActive(true);
    }

    public void Hide(SceneObject overlay) => overlay.SetActive(false);

    /// <summary>Shows <paramref name="panel"/> above its siblings when it sits on a top layer, else just shows it.</summary>
    public static void ShowOnTop(SceneObject panel)
    {
        if (panel.Parent?.GetComponent<TopLayer>() is { } layer) layer.Show(panel);
        else panel.SetActive(true);
    }

    /// <summary>Hides <paramref name="panel"/> through its top layer when it sits on one, else just hides it.</summary>
    public static void HideFromTop(SceneObject? panel)
    {
        if (panel == null) return;
        if (panel.Parent?.GetComponent<TopLayer>() is { } layer) layer.Hide(panel);
        else panel.SetActive(false);
    }

    /// <summary>True while any overlay shows, however it was shown.</summary>
    public bool AnyShown => Topmost != null;

    /// <summary>The overlay drawn above all the others that show.</summary>
    public SceneObject? Topmost
    {
        get
        {
            var children = SceneObject.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (children[i].ActiveSelf && !children[i].IsDestroyed) return children[i];
            return null;
        }
    }

    /// <summary>The back key: the topmost overlay's back action, or hiding it.</summary>
    public void Back()
    {
        var top = Topmost;
        if (top == null) return;
        if (backActions.TryGetValue(top, out var action) && action != null) action();
        else Hide(top);
    }
}

/// <summary>The overlays the main scene puts on its top layer.</summary>
public sealed record TopLayerParts(TopLayer Layer, NetworkErrorPanelParts NetworkError, OfflinePopUpParts Offline, AdOverlay Ad)
{
    public SceneObject NetworkErrorPanel => NetworkError.Overlay;
    public SceneObject OfflinePopUp => Offline.Overlay;

    public static TopLayerParts Build(SceneObject parent)
    {
        var obj = new SceneObject("TopLayer", parent);
        obj.Rect.Stretch();
        var layer = obj.AddComponent<TopLayer>();
        return new TopLayerParts(layer, NetworkErrorPanelView.Build(layer), OfflinePopUpView.Build(layer), AdOverlay.Build(layer));
    }

    /// <summary>Hands the overlays to the game manager and the components behind them.</summary>
    public void Bind(InGameManager m)
    {
        NetworkErrorPanelView.Bind(NetworkError, m, Layer);
        OfflinePopUpView.Bind(Offline, m, Layer);
    }
}

/// <summary>
/// The layer above everything, for hints that never take the pointer: milestone cards (and the tutorial's hands).
/// Nothing on it blocks the pointer or is a button, so clicks reach what is beneath.
/// </summary>
public sealed record HintLayerParts(SceneObject Layer, SceneObject NotificationPanel)
{
    public static HintLayerParts Build(SceneObject parent)
    {
        var layer = new SceneObject("HintLayer", parent);
        layer.Rect.Stretch();
        // Milestone cards come one at a time down the rows' middle, between the collect icons and the buy buttons.
        var panel = new SceneObject("NotificationPanel", layer);
        panel.Rect.At(MainScreenView.Margin + MainScreenView.RowMiddleLeft, MainScreenView.ListTop + 10,
            MainScreenView.RowMiddleRight - MainScreenView.RowMiddleLeft, 0);
        panel.AddComponent<CardQueue>();
        return new HintLayerParts(layer, panel);
    }
}
