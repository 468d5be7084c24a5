using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>The rename pop-up on the top layer: the name field, its Save and Cancel buttons and the line that answers them.</summary>
public sealed record RenamePopUpParts(SceneObject Overlay, TextField Field, Button Save, Button Cancel, Label Problem);

/// <summary>
/// The settings section's server and player lines, and the rename pop-up: the name as the server keeps it, changed
/// there when the player saves a new one (Enter or Save; Escape, Cancel or the back key keep the old one).
/// </summary>
public sealed class PlayerProfile : Component
{
    public Label? serverText;
    public Label? nameText;
    public Button? renameButton;
    public TopLayer? layer;
    public RenamePopUpParts? popUp;

    private bool renaming;
    private IGameServices? shownProvider;
    private string? shownName;

    public bool IsRenaming => popUp is { } p && p.Overlay.ActiveSelf;

    protected override void OnFrame()
    {
        var provider = Services.GameServices;
        // The lines are made again only when what they show changed, not every frame.
        var name = provider.IsAuthenticated ? provider.UserName : null;
        if (!ReferenceEquals(provider, shownProvider) || name != shownName)
        {
            shownProvider = provider;
            shownName = name;
            if (serverText != null) serverText.Text = ServerLine(provider);
            if (nameText != null) nameText.Text = "Name: " + (name ?? "-");
        }
        if (renameButton != null) renameButton.Interactable = provider is IOnlineGameServices { IsAuthenticated: true } && !renaming;
        if (popUp != null) popUp.Save.Interactable = !renaming;
    }

    /// <summary>What the section says of the server the game talks to.</summary>
    public static string ServerLine(IGameServices provider) => provider switch
    {
        IOnlineGameServices online => "Server: " + online.Server.AbsoluteUri,
        RefusedGameServices refused => "Server: not used (" + refused.Reason + ")",
        _ => "Server: none, scores stay on this computer",
    };

    public void OpenRename()
    {
        if (popUp == null || Services.GameServices is not IOnlineGameServices { IsAuthenticated: true } online) return;
        popUp.Field.SetText(online.UserName);
        popUp.Problem.Text = "";
        if (layer != null) layer.Show(popUp.Overlay);
        popUp.Field.Focus();
    }

    public void SaveName()
    {
        if (popUp == null || renaming) return;
        if (Services.GameServices is not IOnlineGameServices { IsAuthenticated: true } online)
        {
            popUp.Problem.Text = "Sign in to the game services first.";
            return;
        }
        var name = popUp.Field.Text.Trim();
        if (name.Length == 0)
        {
            popUp.Problem.Text = "Type a name first.";
            return;
        }
        renaming = true;
        popUp.Problem.Text = "Saving...";
        online.Rename(name, r =>
        {
            renaming = false;
            if (IsDestroyed) return;
            if (r.Ok)
            {
                Close();
                return;
            }
            // The server's own words say what is wrong with the name; the player can fix it and try again.
            popUp.Problem.Text = r.Message;
            if (IsRenaming) popUp.Field.Focus();
        });
    }

    public void CancelRename() => Close();

    private void Close()
    {
        if (popUp == null) return;
        popUp.Field.Blur();
        if (layer != null) layer.Hide(popUp.Overlay);
    }
}
