using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>Signs the player in to the game-services provider (and out again) and keeps the sign-in panels and texts in step.</summary>
public sealed class GameServicesManager : Component
{
    public const string SignedInStatus = "Succesfully Authenticated";
    public const string FailedStatus = "Failed to Authenticate";
    public const string SignedOutStatus = "Signed Out";

    public GameServicesConfiguration clientConfiguration = GameServicesConfiguration.Default;
    public Label? descriptionText;
    public Label? statusText;
    public SceneObject? AuthenticationPanel;
    public SceneObject? FailedPanel;
    public InternetCheck? internetCheck;

    private static IGameServices Provider => Services.GameServices;

    protected override void OnCreate()
    {
        AuthenticationPanel?.SetActive(true);
        FailedPanel?.SetActive(false);
        ConfigureGameServices();
        SignInToGameServices(SignInInteractivity.CanPromptOnce, clientConfiguration);
        internetCheck?.CheckNetworkConnection();
    }

    protected override void OnFrame()
    {
        if (InGameManager.instance is { hasGameServicesConnection: true }) AuthenticationPanel?.SetActive(false);
    }

    public void ConfigureGameServices() => clientConfiguration = new GameServicesConfiguration();

    public void SignInToGameServices(SignInInteractivity interactivity, GameServicesConfiguration configuration)
    {
        Provider.Initialize(configuration);
        Provider.Activate();
        // A provider may answer from its own thread; the answer waits for the frame loop before it touches anything.
        Provider.Authenticate(interactivity, status => MainThread.Post(() => OnSignIn(status)));
    }

    private void OnSignIn(SignInStatus status)
    {
        if (IsDestroyed) return;
        var game = InGameManager.instance;
        if (status == SignInStatus.Success && Services.IsNetworkReachable)
        {
            SetTexts(SignedInStatus, "Hello" + Provider.UserName + "You have an Id of " + Provider.UserId);
            if (game != null) game.hasGameServicesConnection = true;
            // A sign-in from the sign-in button after a failure: the old failure no longer holds.
            FailedPanel?.SetActive(false);
        }
        else
        {
            SetTexts(FailedStatus, "Failed to Authenticate: " + status);
            if (game != null) game.hasGameServicesConnection = false;
            FailedPanel?.SetActive(true);
        }
    }

    /// <summary>The sign-in panel's button: the provider may ask the player every time. Offline, the network error panel says why it fails.</summary>
    public void BasicSignInButton()
    {
        InternetCheck.SaysOffline(InternetCheck.GameServicesNeed);
        SignInToGameServices(SignInInteractivity.CanPromptAlways, clientConfiguration);
    }

    /// <summary>The failure panel's button; offline, the network error panel says why it fails again.</summary>
    public void TryAgain()
    {
        InternetCheck.SaysOffline(InternetCheck.GameServicesNeed);
        FailedPanel?.SetActive(false);
        ConfigureGameServices();
        SignInToGameServices(SignInInteractivity.CanPromptOnce, clientConfiguration);
        internetCheck?.CheckNetworkConnection();
    }

    /// <summary>Signing out also clears the connection flag and offers the sign-in panel again, so the player can sign back in.</summary>
    public void BasicSignOutButton()
    {
        Provider.SignOut();
        SetTexts(SignedOutStatus, "");
        if (InGameManager.instance is { } game) game.hasGameServicesConnection = false;
        AuthenticationPanel?.SetActive(true);
    }

    private void SetTexts(string status, string description)
    {
        if (statusText != null) statusText.Text = status;
        if (descriptionText != null) descriptionText.Text = description;
    }
}
