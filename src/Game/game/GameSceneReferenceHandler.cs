using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Flow;

/// <summary>
/// Publishes the game scene's panels, advert areas and camera for the advertising front, and turns the
/// opening and closing of panels into events. Links on its first frame; the front waits for
/// <see cref="OnReferenceLinked"/> before it reads anything. The published references and the events are
/// static and outlive the hub; a new hub overwrites the references.
/// </summary>
public sealed class GameSceneReferenceHandler : Component
{
    private static readonly WorldSlot<GameSceneReferenceHandler?> InstanceSlot = new();

    /// <summary>
    /// Required: the scene reference hub, by the name the game's code reaches it. A view of state the current world owns,
    /// cleared when that world is disposed; never delete it as unused.
    /// </summary>
    public static GameSceneReferenceHandler? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    // ---- scene data ----
    public GameObject? successPanel;
    public GameObject? failPanel;
    public GameObject? startPanel;
    public GameObject? settingPanel;
    public Camera? systemCam;
    public RectTransform? buad_feedOnFail;
    public RectTransform? buad_feedOnSuccess;
    public RectTransform? feedOnSetting;
    public RectTransform? banner;
    public Button? tipButtonOnLevelFail;

    // ---- published ----
    public static GameObject? LevelSuccessPanel;
    public static GameObject? LevelFailPanel;
    public static GameObject? StartPanel;
    public static Camera? SystemCam;
    public static RectTransform? BUAd_FeedOnFail;
    public static RectTransform? BUAd_FeedOnSuccess;
    public static RectTransform? FeedOnSetting;
    public static RectTransform? Banner;
    public static Button? TipButtonOnLevelFail;

    public static event Action? OnReferenceLinked;
    public static event Action? OnLevelSuccessPanelClose;
    public static event Action? OnLevelFailPanelClose;
    public static event Action? OnLevelFailTipButtonClick;
    public static event Action? OnStartPanelClose;
    public static event Action? OnSettingPanelEnable;
    public static event Action? OnSettingPanelDisable;

    protected override void Start()
    {
        Instance = this;
        Log.Info("GameSceneReferenceHandler.start...");

        LevelSuccessPanel = successPanel;
        LevelFailPanel = failPanel;
        SystemCam = systemCam;
        BUAd_FeedOnFail = buad_feedOnFail;
        BUAd_FeedOnSuccess = buad_feedOnSuccess;
        Banner = banner;
        TipButtonOnLevelFail = tipButtonOnLevelFail;
        StartPanel = startPanel;
        FeedOnSetting = feedOnSetting;

        if (LevelSuccessPanel != null) ActivationWatch.On(LevelSuccessPanel).Deactivated += () => OnLevelSuccessPanelClose?.Invoke();
        if (LevelFailPanel != null) ActivationWatch.On(LevelFailPanel).Deactivated += () => OnLevelFailPanelClose?.Invoke();
        if (TipButtonOnLevelFail != null)
        {
            var button = TipButtonOnLevelFail;
            Action click = () => OnLevelFailTipButtonClick?.Invoke();
            button.OnClick.AddListener(click);
            if (LevelFailPanel != null) ActivationWatch.On(LevelFailPanel).Destroyed += () => button.OnClick.RemoveListener(click);
        }
        if (StartPanel != null)
        {
            var closed = false;
            ActivationWatch.On(StartPanel).Deactivated += () =>
            {
                if (closed) return;
                closed = true;
                OnStartPanelClose?.Invoke();
            };
        }

        OnReferenceLinked?.Invoke();

        if (settingPanel != null)
        {
            var watch = ActivationWatch.On(settingPanel);
            watch.Activated += () => OnSettingPanelEnable?.Invoke();
            watch.Deactivated += () => OnSettingPanelDisable?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>A new run of the game: no listeners from an earlier one, no references to its objects.</summary>
    internal static void ResetForNewRun()
    {
        Instance = null;
        LevelSuccessPanel = LevelFailPanel = StartPanel = null;
        SystemCam = null;
        BUAd_FeedOnFail = BUAd_FeedOnSuccess = FeedOnSetting = Banner = null;
        TipButtonOnLevelFail = null;
        OnReferenceLinked = null;
        OnLevelSuccessPanelClose = OnLevelFailPanelClose = OnLevelFailTipButtonClick = null;
        OnStartPanelClose = OnSettingPanelEnable = OnSettingPanelDisable = null;
    }
}
