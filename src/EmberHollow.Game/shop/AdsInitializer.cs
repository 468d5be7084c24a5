using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>Initialises the rewarded-ad service once, at creation; nothing waits for it to finish.</summary>
public class AdsInitializer : Component, IAdInitializationListener
{
    public const string AndroidGameIdSetting = "adsAndroidGameId";
    public const string IOSGameIdSetting = "adsIOSGameId";
    public const string TestModeSetting = "adsTestMode";
    public const string AdSecondsSetting = "adSeconds";
    public const float DefaultAdSeconds = 5f;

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
        if (Services.Ads is LocalRewardedAdService local) local.AdSeconds = ConfiguredAdSeconds();
        Services.Ads.Initialize(_gameId, _testMode, this);
    }

    /// <summary>How long the local stand-in's ads play, from the settings.</summary>
    public static float ConfiguredAdSeconds()
    {
        double seconds = Settings.GetDouble(AdSecondsSetting, DefaultAdSeconds);
        if (double.IsFinite(seconds) && seconds >= 0 && seconds <= 600) return (float)seconds;
        Log.Warn($"{AdSecondsSetting} = {seconds.ToString(CultureInfo.InvariantCulture)} is not a usable ad length; using {DefaultAdSeconds.ToString(CultureInfo.InvariantCulture)}");
        return DefaultAdSeconds;
    }

    public void OnInitializationComplete() { }

    public void OnInitializationFailed(AdInitializationError error, string message) =>
        Log.Info($"{Services.Ads.Name} Initialization Failed: {error} - {message}");
}
