using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Flow;

/// <summary>
/// Publishes the game scene's panels, advert areas and camera for the advertising front, and turns the
/// opening and closing of panels into events. Links on its first frame; the front waits for
/// <see cref="OnReferenceLinked"/> before it reads anything. The published references and the events are
/// static names the advertising front requires; they outlive the hub (a new hub overwrites the references)
/// but are owned by the world, which clears them when it is disposed.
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
    // each published reference and event is a view of a slot the current world owns (see WorldSlot)
    private static readonly WorldSlot<GameObject?> LevelSuccessPanelSlot = new();
    private static readonly WorldSlot<GameObject?> LevelFailPanelSlot = new();
    private static readonly WorldSlot<GameObject?> StartPanelSlot = new();
    private static readonly WorldSlot<Camera?> SystemCamSlot = new();
    private static readonly WorldSlot<RectTransform?> BUAd_FeedOnFailSlot = new();
    private static readonly WorldSlot<RectTransform?> BUAd_FeedOnSuccessSlot = new();
    private static readonly WorldSlot<RectTransform?> FeedOnSettingSlot = new();
    private static readonly WorldSlot<RectTransform?> BannerSlot = new();
    private static readonly WorldSlot<Button?> TipButtonOnLevelFailSlot = new();
    private static readonly WorldSlot<Action?> OnReferenceLinkedSlot = new();
    private static readonly WorldSlot<Action?> OnLevelSuccessPanelCloseSlot = new();
    private static readonly WorldSlot<Action?> OnLevelFailPanelCloseSlot = new();
    private static readonly WorldSlot<Action?> OnLevelFailTipButtonClickSlot = new();
    private static readonly WorldSlot<Action?> OnStartPanelCloseSlot = new();
    private static readonly WorldSlot<Action?> OnSettingPanelEnableSlot = new();
    private static readonly WorldSlot<Action?> OnSettingPanelDisableSlot = new();

    public static GameObject? LevelSuccessPanel { get => LevelSuccessPanelSlot.Value; set => LevelSuccessPanelSlot.Value = value; }
    public static GameObject? LevelFailPanel { get => LevelFailPanelSlot.Value; set => LevelFailPanelSlot.Value = value; }
    public static GameObject? StartPanel { get => StartPanelSlot.Value; set => StartPanelSlot.Value = value; }
    public static Camera? SystemCam { get => SystemCamSlot.Value; set => SystemCamSlot.Value = value; }
    public static RectTransform? BUAd_FeedOnFail { get => BUAd_FeedOnFailSlot.Value; set => BUAd_FeedOnFailSlot.Value = value; }
    public static RectTransform? BUAd_FeedOnSuccess { get => BUAd_FeedOnSuccessSlot.Value; set => BUAd_FeedOnSuccessSlot.Value = value; }
    public static RectTransform? FeedOnSetting { get => FeedOnSettingSlot.Value; set => FeedOnSettingSlot.Value = value; }
    public static RectTransform? Banner { get => BannerSlot.Value; set => BannerSlot.Value = value; }
    public static Button? TipButtonOnLevelFail { get => TipButtonOnLevelFailSlot.Value; set => TipButtonOnLevelFailSlot.Value = value; }

    public static event Action? OnReferenceLinked { add => OnReferenceLinkedSlot.Value += value; remove => OnReferenceLinkedSlot.Value -= value; }
    public static event Action? OnLevelSuccessPanelClose { add => OnLevelSuccessPanelCloseSlot.Value += value; remove => OnLevelSuccessPanelCloseSlot.Value -= value; }
    public static event Action? OnLevelFailPanelClose { add => OnLevelFailPanelCloseSlot.Value += value; remove => OnLevelFailPanelCloseSlot.Value -= value; }
    public static event Action? OnLevelFailTipButtonClick { add => OnLevelFailTipButtonClickSlot.Value += value; remove => OnLevelFailTipButtonClickSlot.Value -= value; }
    public static event Action? OnStartPanelClose { add => OnStartPanelCloseSlot.Value += value; remove => OnStartPanelCloseSlot.Value -= value; }
    public static event Action? OnSettingPanelEnable { add => OnSettingPanelEnableSlot.Value += value; remove => OnSettingPanelEnableSlot.Value -= value; }
    public static event Action? OnSettingPanelDisable { add => OnSettingPanelDisableSlot.Value += value; remove => OnSettingPanelDisableSlot.Value -= value; }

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

        if (LevelSuccessPanel != null) ActivationWatch.On(LevelSuccessPanel).Deactivated += () => OnLevelSuccessPanelCloseSlot.Value?.Invoke();
        if (LevelFailPanel != null) ActivationWatch.On(LevelFailPanel).Deactivated += () => OnLevelFailPanelCloseSlot.Value?.Invoke();
        if (TipButtonOnLevelFail != null)
        {
            var button = TipButtonOnLevelFail;
            Action click = () => OnLevelFailTipButtonClickSlot.Value?.Invoke();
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
                OnStartPanelCloseSlot.Value?.Invoke();
            };
        }

        OnReferenceLinkedSlot.Value?.Invoke();

        if (settingPanel != null)
        {
            var watch = ActivationWatch.On(settingPanel);
            watch.Activated += () => OnSettingPanelEnableSlot.Value?.Invoke();
            watch.Deactivated += () => OnSettingPanelDisableSlot.Value?.Invoke();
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
        OnReferenceLinkedSlot.Value = null;
        OnLevelSuccessPanelCloseSlot.Value = null;
        OnLevelFailPanelCloseSlot.Value = null;
        OnLevelFailTipButtonClickSlot.Value = null;
        OnStartPanelCloseSlot.Value = null;
        OnSettingPanelEnableSlot.Value = null;
        OnSettingPanelDisableSlot.Value = null;
    }
}
