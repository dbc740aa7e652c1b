using System.Text.Json;
using TwistEndings.Game.Ads;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads.StandIns;

/// <summary>
/// The desktop's channel SDK (the activity class <see cref="SDKMgr"/> constructs): answers every call the
/// game makes and reports back with "LoginCallBack" and "CallBackFromAndroid" sent to the scene object
/// "SDKMgr", delivered on the frame thread as the phone's SDK does.
/// <list type="bullet">
/// <item>Rewarded videos play on the advert overlay and may be closed early: watched to the end they
/// report "onReward" then "onClosed", closed early only "onClosed"; with no fill "onFailed". A load
/// reports "onLoaded" after <see cref="AdSettings.LoadSeconds"/>.</item>
/// <item>Banners show as a strip at the bottom of the window ("onShow"; its X reports "onClosed"), on
/// every channel but <see cref="E_Platform.Other"/>; pop-ups as an interstitial card. Both are paced by
/// <see cref="AdPacing"/>.</item>
/// <item>Login answers with an id after <see cref="AdSettings.LoadSeconds"/>.</item>
/// </list>
/// </summary>
public sealed class ChannelSdkStandIn : JavaStandIn
{
    private const string Kind = "preReward";

    private readonly AdStandIn _owner;
    private readonly int _platformId;
    private bool _loggedIn;

    internal ChannelSdkStandIn(AdStandIn owner) : base(owner.Settings.ChannelSdkClass)
    {
        _owner = owner;
        if (!ChannelSetting.TryParse(owner.Settings.Channel, out _platformId))
        {
            Log.Warning($"Channel \"{owner.Settings.Channel}\" is not a channel name or platform id; running as {E_Platform.Other}");
            _platformId = (int)E_Platform.Other;
        }
    }

    /// <summary>How many rewarded videos have been played.</summary>
    public int VideosShown { get; private set; }

    private AdSettings Settings => _owner.Settings;

    // ---- the SDK's calls ----

    public int GetPlatform_id() => _platformId;

    public void loadRewardVideoAd() =>
        _owner.After(Settings.LoadSeconds, () => Send(Kind, Settings.NoFill ? "onFailed" : "onLoaded", "load"));

    public void showRewardVideoAdForLoad()
    {
        if (Settings.NoFill)
        {
            Log.Info("Channel SDK stand-in: no rewarded video to show (no fill)");
            Send(Kind, "onFailed", "no fill");
            return;
        }
        VideosShown++;
        _owner.ShowSkippableRewarded(
            onRewarded: () => Send(Kind, "onReward", ""),
            onClosed: () => Send(Kind, "onClosed", ""));
    }

    public void showBannerAd(int code)
    {
        // the game's own build (channel Other) has no channel banners: nothing on the desktop either
        if (_platformId % 100 == (int)E_Platform.Other)
        {
            Log.Info("Channel SDK stand-in: no banners on the channel " + E_Platform.Other);
            return;
        }
        _owner.ShowBanner(() => Send("banner", "onShow", ""), () => Send("banner", "onClosed", ""));
    }

    public void bannerAdClose() => _owner.HideBanner();

    public void showPopupAd() => _owner.ShowPopup();

    public void Login()
    {
        var id = Settings.EmptyLoginId ? "" : "desktop-" + (_owner.DeviceId ?? "player");
        _owner.After(Settings.LoadSeconds, () =>
        {
            _loggedIn = id.Length > 0;
            _owner.Java.SendMessageToObject(SDKMgr.ObjectName, "LoginCallBack", id);
        });
    }

    public bool GetISLogin() => _loggedIn;

    public void ExitGame()
    {
        Log.Info("Channel SDK stand-in: exit");
        _owner.Quit();
    }

    public void JumpMark() => Log.Info("Channel SDK stand-in: JumpMark (the channel's page of more games; none on the desktop)");

    private void Send(string adType, string adResulet, string mes)
    {
        var json = JsonSerializer.Serialize(new MesData { adType = adType, adResulet = adResulet, mes = mes }, Json);
        _owner.Java.SendMessageToObject(SDKMgr.ObjectName, "CallBackFromAndroid", json);
    }

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
}
