using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>Initialises the rewarded-ad service once, at creation; nothing waits for it to finish.</summary>
public class AdsInitializer : Component, IAdInitializationListener
{
    public const string AndroidGameIdSetting = "adsAndroidGameId";
    public const string IOSGameIdSetting = "adsIOSGameId";
    public const string TestModeSetting = "adsTestMode";
    public const string AdSecondsSetting = LocalRewardedAdService.AdSecondsSetting;
    public const float DefaultAdSeconds = LocalRewardedAdService.DefaultAdSeconds;

    public string _androidGameId = "";
    public string _iOSGameId = "";
    public bool _testMode = true;
    public string _gameId = "";

    protected override void OnCreate()
    {
        _androidGameId = Settings.GetString(AndroidGameIdSetting, _androidGameId);
        _iOSGameId = Settings.GetString(IOSGameIdSetting, _iOSGameId);
        _testMode = Settings.GetBool(TestModeSetting, _testMode);
        InitializeAds();
    }

    public void InitializeAds()
    {
        _gameId = AppPlatform.Current == RuntimePlatform.IPhone ? _iOSGameId : _androidGameId;
        Services.Ads.Initialize(_gameId, _testMode, this);
    }

    /// <summary>How long the local stand-in's ads play, from the settings.</summary>
    public static float ConfiguredAdSeconds() => LocalRewardedAdService.ConfiguredAdSeconds();

    public void OnInitializationComplete() { }

    public void OnInitializationFailed(AdInitializationError error, string message) =>
        Log.Info($"{Services.Ads.Name} Initialization Failed: {error} - {message}");
}
