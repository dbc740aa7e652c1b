using System.Text.Json;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.HostSystem;

namespace TwistEndings.Game.Ads;

/// <summary>
/// The game's one bridge to the channel SDK on the phone's Java side: login, banners, pop-ups, rewarded
/// videos, exit and the channel's jump page. The SDK answers with the messages "LoginCallBack" and
/// "CallBackFromAndroid" sent to the scene object "SDKMgr"; each result goes to the receiver of its advert
/// kind. Banners and pop-ups are paced here by cool-downs that depend on the channel.
///
/// Lifecycle: wakes (learns the channel from the SDK, loads a first rewarded video), then on its first
/// frame starts the banner and pop-up cool-downs; lives for the whole run.
/// </summary>
public sealed class SDKMgr : MonoSingleton<SDKMgr>
{
    public const string ObjectName = "SDKMgr";

    /// <summary>The id the channels without a login of their own log in with.</summary>
    public const string PlaceholderLoginId = "8888";

    /// <summary>The real-name verification canvas, created on the first frame when the game has one.</summary>
    public const string VerificationCanvasPath = "Templates/VerifiegCanvas";

    [Inject(Optional = true)] public AdSettings? _settings;

    public JavaClass? javaClass;
    public JavaObject? javaObject;
    public E_Platform platform_id;

    public bool preRewardIsLoadFinish;
    public bool preRewardIsStar;
    private bool rewardAdLoadFail;
    public string? info;
    public Action? callback;

    public BannerScene bannerScene = new();
    public PopupScnee popupScnee = new();
    public RewardScene rewardScene = null!;
    public PreRewardScene preRewardScene = null!;

    public bool isLogin;
    public string? token_id;
    public Action? callbackLogin;

    public bool isCanShowBannerAd;
    public int bannerTime = 30;
    public bool isCanShowPopupAd;
    public int popUpTime = 30;
    public bool isCanShowRewardVideo = true;

    private IDisposable? _bannerTimer;
    private IDisposable? _popupTimer;

    public bool RewardAdLoadFail
    {
        get => rewardAdLoadFail;
        set => rewardAdLoadFail = value;
    }

    public bool PreRewardIsLoadFinish
    {
        get => preRewardIsLoadFinish;
        set => preRewardIsLoadFinish = value;
    }

    // replaces the base's wake: the instance is recorded by the first Instance access
    protected override void Awake()
    {
        GameObject.Name = ObjectName;
        World.MarkSurvivesSceneChange(GameObject);
        bannerScene = new BannerScene();
        popupScnee = new PopupScnee();
        rewardScene = new RewardScene(this);
        preRewardScene = new PreRewardScene(this);
        var className = (_settings ?? AdSettings.Default).ChannelSdkClass;
        var bridge = World.Service<JavaBridge>();
        try
        {
            if (bridge == null) throw new JavaException("there is no Java bridge");
            javaClass = new JavaClass(bridge, className);
            javaObject = new JavaObject(bridge, className);
        }
        catch (JavaException ex)
        {
            Log.Warning($"SDKMgr: the channel SDK {className} is not available ({ex.Message}); its calls are only logged");
            javaObject = null;
        }
        LoadPreRewardVideoAd();
        platform_id = (E_Platform)(GetPlatform_id() % 100);
        Log.Info("platform_id:" + (int)platform_id + " " + platform_id);
    }

    protected override void Start()
    {
        CreateVerificationCanvas();
        switch (platform_id)
        {
            case E_Platform.GuangGao:
            case E_Platform.Vivo:
            case E_Platform.Oppo:
            case E_Platform.Oppo_danji:
                popUpTime = 300;
                bannerTime = 11;
                break;
            default: // LeYuan233 keeps its banner time of 30 s, like every other channel
                popUpTime = 300;
                break;
        }
        Log.Info("启动插屏和banner计时" + bannerTime);
        _popupTimer = World.Timers.After(popUpTime, SetPopupAdTimer);
        _bannerTimer = World.Timers.After(bannerTime, SetBannerAdTimer);
    }

    protected override void OnDestroy()
    {
        _popupTimer?.Dispose();
        _bannerTimer?.Dispose();
    }

    private void CreateVerificationCanvas()
    {
        var store = World.Service<ResourceStore>();
        if (store == null || !store.Exists<ITemplate>(VerificationCanvasPath)) return;
        try { World.Instantiate(store.LoadOrThrow<ITemplate>(VerificationCanvasPath)); }
        catch (Exception ex) { Log.Exception(ex, "SDKMgr: the verification canvas could not be created"); }
    }

    // ---- cool-downs ----

    public void SetBannerAdTimer()
    {
        Log.Info("重置是否显示banner广告");
        isCanShowBannerAd = true;
    }

    public void SetPopupAdTimer()
    {
        Log.Info("重置是否显示插屏广告");
        isCanShowPopupAd = true;
    }

    private void StartBannerCoolDownAfterClose()
    {
        if (!bannerScene.isClose) return;
        isCanShowBannerAd = false;
        bannerScene.isClose = false;
        _bannerTimer?.Dispose();
        _bannerTimer = World.Timers.After(bannerTime, SetBannerAdTimer);
    }

    // ---- banners and pop-ups ----

    public void BannerAdShow(int code)
    {
        Log.Info("调用Banner");
        StartBannerCoolDownAfterClose();
        if (platform_id is E_Platform.Oppo or E_Platform.Oppo_danji && bannerScene.count > 4)
        {
            Log.Info("关闭大于5次，不显示banner");
            return;
        }
        if (!isCanShowBannerAd) return;
        CallJava("showBannerAd", code);
    }

    public void BannerAdClose()
    {
        CallJava("bannerAdClose");
        StartBannerCoolDownAfterClose();
    }

    public void ShowPopupAd()
    {
        Log.Info((isCanShowPopupAd ? "True" : "False") + " 计时器：" + popUpTime);
        if (!isCanShowPopupAd) return;
        CallJava("showPopupAd");
        isCanShowPopupAd = false;
        _popupTimer?.Dispose();
        _popupTimer = World.Timers.After(popUpTime, SetPopupAdTimer);
    }

    // ---- rewarded videos ----

    /// <summary>A rewarded video with loading: shown at once when one is loaded, else a load starts and the next request shows it.</summary>
    public void ShowRewardVideoAd(Action? callback, string info)
    {
        Log.Info("广告调试isCanShowRewardVideo:" + (isCanShowRewardVideo ? "True" : "False"));
        if (!isCanShowRewardVideo) return;
        Log.Info("广告调试PreRewardIsLoadFinish:" + (preRewardIsLoadFinish ? "True" : "False"));
        if (preRewardIsLoadFinish)
        {
            preRewardIsLoadFinish = false;
            ShowPreRewardVideoAd(callback, info);
            return;
        }
        this.info = info;
        this.callback = callback;
        if (preRewardIsStar) return;
        preRewardIsStar = true;
        LoadPreRewardVideoAd();
    }

    /// <summary>The pre-loaded rewarded video, shown at once.</summary>
    public void ShowPreRewardVideoAd(Action? callback, string info)
    {
        this.info = info;
        this.callback = callback;
        CallJava("showRewardVideoAdForLoad");
    }

    public void LoadPreRewardVideoAd() => CallJava("loadRewardVideoAd");

    /// <summary>Runs the reward of the last request (kept: the same reward reported twice runs twice).</summary>
    public void RewardVideoAdCallBack() => RunRewardCallback();

    internal void RunRewardCallback()
    {
        var action = callback;
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "SDKMgr: the reward failed"); }
    }

    // ---- login, exit, jump, channel ----

    public void Login(Action? callbackLogin)
    {
        this.callbackLogin = callbackLogin;
        Log.Info("调用登陆" + GameObject.Name);
        if (platform_id is E_Platform.GuangGao or E_Platform.LeYuan233)
        {
            LoginCallBack(PlaceholderLoginId);
            return;
        }
        CallJava("Login");
    }

    /// <summary>The SDK's answer to "Login": the player's id, empty when the login failed.</summary>
    public void LoginCallBack(string _id)
    {
        Log.Info("玩家id：" + _id + "   isLogin" + (isLogin ? "True" : "False"));
        if (string.IsNullOrEmpty(_id))
        {
            isLogin = false;
            return;
        }
        token_id = _id;
        isLogin = true;
        if (callbackLogin == null) return;
        try { callbackLogin(); }
        catch (Exception ex) { Log.Exception(ex, "SDKMgr: the login action failed"); }
    }

    public void ExitGame()
    {
        if (platform_id == E_Platform.GuangGao)
        {
            World.Service<AppServices>()?.Quit();
            return;
        }
        CallJava("ExitGame");
    }

    public void OnClickJumpMark() => CallJava("JumpMark");

    public bool GetIsLogin() => CallJava<bool>("GetISLogin");

    /// <summary>The game runs its own real-name verification only on GuangGao.</summary>
    public bool GetHaveVerified() => platform_id == E_Platform.GuangGao;

    public bool GetShowCustomerService() => ShowsCustomerService(platform_id);

    internal static bool ShowsCustomerService(E_Platform p) =>
        p is E_Platform.GuangGao or E_Platform.Vivo or E_Platform.Oppo or E_Platform.LeYuan233 or E_Platform.Oppo_danji;

    /// <summary>The channel id as the SDK reports it (not reduced modulo 100).</summary>
    public int GetPlatform_id() => CallJava<int>("GetPlatform_id");

    // ---- the SDK's results ----

    /// <summary>An advert result from the SDK: a <see cref="MesData"/> JSON text.</summary>
    public void CallBackFromAndroid(string json)
    {
        Log.Info("奖励" + json);
        MesData? data;
        try
        {
            data = JsonSerializer.Deserialize<MesData>(json ?? "", MesJson);
            if (data == null) throw new JsonException("the result is null");
        }
        catch (JsonException ex)
        {
            Log.Error("SDKMgr: the SDK's result is not valid JSON: " + ex.Message);
            return;
        }
        Log.Info(data.adType + "-" + data.adResulet + "-" + data.mes);
        ISDKRuselt? receiver = data.adType switch
        {
            "banner" => bannerScene,
            "popup" => popupScnee,
            "reward" => rewardScene,
            "preReward" => preRewardScene,
            _ => null,
        };
        if (receiver == null)
        {
            Log.Info("未知的类型");
            return;
        }
        CallBack(receiver, data.adResulet, data.mes);
    }

    private static readonly JsonSerializerOptions MesJson = new() { IncludeFields = true };

    private static void CallBack(ISDKRuselt receiver, string? adResulet, string? mes)
    {
        Action? op = adResulet switch
        {
            "onReward" => receiver.onShowFinish,
            "onClosed" => receiver.onClosed,
            "onFailed" => receiver.onFailed,
            "onLoaded" => receiver.onLoaded,
            "onShow" => receiver.onShow,
            "onClicked" => receiver.onClicked,
            "onSkip" => receiver.onSkip,
            _ => null,
        };
        if (op == null) return;
        try { op(); }
        catch (NotImplementedException ex) { Log.Error($"SDKMgr: {receiver.GetType().Name} does not support {adResulet}: {ex.Message}"); }
    }

    private void CallJava(string method, params object?[] args)
    {
        if (javaObject == null)
        {
            Log.Info($"SDKMgr: no channel SDK; {method} not called");
            return;
        }
        try { javaObject.Call(method, args); }
        catch (JavaException ex) { Log.Error($"SDKMgr: the Java call {method} failed: {ex.Message}"); }
    }

    private T CallJava<T>(string method)
    {
        if (javaObject == null) return default!;
        try { return javaObject.Call<T>(method); }
        catch (JavaException ex)
        {
            Log.Error($"SDKMgr: the Java call {method} failed: {ex.Message}");
            return default!;
        }
    }
}
