using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The tip panel of the level being played: the tip behind a cover until a rewarded video opens it,
/// then the walkthrough (text and picture) behind a second video. What is open is remembered per level
/// ("Level" + n + "TipUnlock", "Level" + n + "StrategyUnlock"), so a reopened panel shows it at once.
/// Closing the panel while the tip is still covered asks for an interstitial.
///
/// Layout (found by name and position, as the scene data builds it): <see cref="root"/> holds "tip"
/// (child 0 the tip text, child 1 the cover) and, as its child 2, "strategy" (child 1 the walkthrough
/// button, whose child 0 is the video badge and child 1 the label); the panel's own children
/// "TipNotFound" and "PromptPanel"; <see cref="StrategyPanel"/> holds "tipText" and, under its child 1,
/// "tipImage".
/// </summary>
public sealed class CQTipPanelManager : Component
{
    public const string OpenedLabelPath = "Materials/MultiMat/查看攻略";
    public const string ClosedLabelPath = "Materials/MultiMat/获得攻略";

    [Inject(Optional = true)] public LevelManager? _lm;
    [Inject(Optional = true)] public GameLanguageManager? _glm;

    public GameObject? root;
    public GameObject? StrategyPanel;
    public TipInfo? TipInfo;

    /// <summary>The tip is open in this visit of the panel.</summary>
    public bool isWatchTips;

    /// <summary>Raised when the panel is closed (hidden), for the tip button's attention timer.</summary>
    public event Action? Closed;

    /// <summary>The tip records' number of the tutorial, which is played in level 1's place.</summary>
    public const int TutorialTipLevel = 0;

    // The tutorial runs as level 1 (nowlevel 1): without this, it would show level 1's tip and share its keys.
    private int Level => World.FindFirst<InitTeachLevelDataManager>() != null ? TutorialTipLevel : _lm?.nowlevel ?? 0;
    private string TipKey => "Level" + Level + "TipUnlock";
    private string StrategyKey => "Level" + Level + "StrategyUnlock";

    private GameObject? Tip => root?.Find("tip");
    private GameObject? TipCover => Tip is { ChildCount: > 1 } t ? t.GetChild(1) : null;
    private GameObject? StrategyButton => root?.Find("strategy") is { ChildCount: > 1 } s ? s.GetChild(1) : null;
    private GameObject? VideoBadge => root is { ChildCount: > 2 } r && r.GetChild(2) is { ChildCount: > 1 } s
                                      && s.GetChild(1) is { ChildCount: > 0 } b ? b.GetChild(0) : null;

    protected override void OnEnable() => InitTip();

    protected override void OnDisable() => Closed?.Invoke();

    /// <summary>Refreshes the panel from the progress dictionary; runs each time the panel opens.</summary>
    public void InitTip()
    {
        isWatchTips = false;
        var cover = TipCover;
        var tipOpen = IsSet(TipKey);
        cover?.SetActive(!tipOpen);
        isWatchTips = cover != null && !cover.ActiveSelf;

        var label = StrategyButton is { ChildCount: > 1 } b ? b.GetChild(1).GetComponent<MultiLanguageTextController>() : null;
        if (label != null)
        {
            // kept in the controller too, so that its own refresh (and a language switch) keeps this label
            label.Text = Store?.Load<MultiLanguageText>(IsSet(StrategyKey) ? OpenedLabelPath : ClosedLabelPath) ?? label.Text;
            label.SetText(label.Text);
        }

        root?.SetActive(true);
        GameObject.Find("TipNotFound")?.SetActive(false);
        StrategyPanel?.SetActive(false);

        var path = "Tips/" + Level;
        TipInfo = Store != null && Store.Exists<TipInfo>(path) ? Store.Load<TipInfo>(path) : null;
        if (TipInfo != null)
        {
            root?.SetActive(true);
            var text = Tip is { ChildCount: > 0 } t ? t.GetChild(0).GetComponent<Text>() : null;
            if (text != null) text.Value = TipsInCurrentLanguage(TipInfo, _glm, 0);
        }
        else
        {
            root?.SetActive(false);
            GameObject.Find("TipNotFound")?.SetActive(true);
        }
        VideoBadge?.SetActive(CQ.LoadGameData(StrategyKey, 0) != 1);
    }

    /// <summary>The tip button ("Tip") and the walkthrough button ("Strategy").</summary>
    public void OnTipOrStrategyButtonClicked(string str)
    {
        Log.Info("点击激励视频");
        switch (str)
        {
            case "Tip":
                SDKMgr.Instance.ShowRewardVideoAd(RewardCallBackWithTip, "");
                break;
            case "Strategy":
                if (IsSet(StrategyKey)) GetStrategy(0);
                else if (TipCover?.ActiveSelf == true) GameObject.Find("PromptPanel")?.SetActive(true);
                else SDKMgr.Instance.ShowRewardVideoAd(RewardCallBackWithStrategy, "");
                break;
        }
    }

    public void RewardCallBackWithTip()
    {
        isWatchTips = true;
        GetTip();
        Log.Info("回调，显示提示");
    }

    public void RewardCallBackWithStrategy()
    {
        GetStrategy(0);
        Log.Info("回调，显示攻略");
    }

    public void GetTip()
    {
        Log.Info("解锁提示");
        TipCover?.SetActive(false);
        CQ.SaveGameDic(TipKey, 1);
    }

    /// <summary>Opens the walkthrough view; its text is the record's text <paramref name="index"/> + 1.</summary>
    public void GetStrategy(int index)
    {
        var panel = StrategyPanel;
        var image = panel is { ChildCount: > 1 } ? panel.GetChild(1).FindDeep("tipImage")?.GetComponent<Image>() : null;
        if (image != null) image.Sprite = TipInfo?.sprites;
        var text = panel?.FindDeep("tipText")?.GetComponent<Text>();
        if (text != null && TipInfo != null) text.Value = TipsInCurrentLanguage(TipInfo, _glm, index + 1);
        panel?.SetActive(true);
        CQ.SaveGameDic(StrategyKey, 1);
    }

    /// <summary>The close button.</summary>
    public void closeTips()
    {
        Log.Info("closeTips.isWatchTips = " + (isWatchTips ? "True" : "False"));
        if (!isWatchTips) AdvertismentManager.Instance?.showInterAD();
        GameObject.SetActive(false);
    }

    /// <summary>Text <paramref name="index"/> of the record in the current language ("" when the record has none).</summary>
    public static string TipsInCurrentLanguage(TipInfo info, GameLanguageManager? glm, int index) =>
        index >= 0 && index < info.tips.Count ? info.tips[index].Text : "";

    private ResourceStore? Store => World.Service<ResourceStore>();

    private static bool IsSet(string key) => CQ.checkKeyExist(key) && CQ.LoadGameData(key) == 1;
}
