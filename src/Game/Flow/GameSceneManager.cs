using System.Numerics;
using R3;
using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Flow;

/// <summary>
/// The game scene's conductor: switches between level selection, the game panel and the result panel,
/// shows and clears level scenes, re-applies remembered activations and runs the black-screen transition.
/// </summary>
public sealed class GameSceneManager : Component
{
    private static readonly WorldSlot<GameSceneManager?> InstanceSlot = new();

    /// <summary>
    /// Required: the game scene controller, by the name the game's code reaches it. A view of state the current world owns,
    /// cleared when that world is disposed; never delete it as unused.
    /// </summary>
    public static GameSceneManager? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    public static readonly Subject<Unit> onEnterLevel = new();

    public GameObject? SceneRoot;
    public GameObject? FeatureRoot;
    public GameObject? UIRoot;
    public Image? img;
    public GameObject? selectPanel;
    public GameObject? gamePanel;
    public GameObject? winOrDieRoot;
    /// <summary>The rating prompt ("pinjia": rating).</summary>
    public GameObject? pinJia;
    public GameObject? BackHome;

    /// <summary>Complete once the rating prompt needs no more showing (a checkpoint of the level scripts).</summary>
    public ICompletionState? PJ;

    public MultiLanguageText? Level;

    [Inject] public DiContainer? _container;
    [Inject] public LevelManager? lm;
    [Inject(Optional = true)] public AppServices? _app;
    [Inject(Optional = true)] public ResourceStore? _resources;

    /// <summary>Set after the first frame: from then on coming back to the selection asks for an advert.</summary>
    public bool isStart;
    /// <summary>A level ended with a result card: going back asks for the full-screen advert, not the interstitial.</summary>
    public bool isOver;

    /// <summary>Set by the ending actions just before <see cref="Win"/> or <see cref="Die"/>: the ending was reached for the first time.</summary>
    public bool NewEnding;

    // endings the level being played put into the gallery before reaching them (the finale's credits)
    private readonly HashSet<int> _endingsOpenedEarly = new();

    /// <summary>The level opened an ending's gallery entry ahead of the ending itself; reaching it in this attempt still counts as new.</summary>
    public void NoteEndingOpenedEarly(int ending) => _endingsOpenedEarly.Add(ending);

    /// <summary>Whether this attempt opened the ending's entry early (and forgets it).</summary>
    public bool TakeEndingOpenedEarly(int ending) => _endingsOpenedEarly.Remove(ending);

    /// <summary>Raised when the result panel opens, with the ending reached (the number Win and Die receive) and whether it was a win.</summary>
    public event Action<int, bool>? ResultShown;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Awake()
    {
        instance = this;
        img = GameObject.GetComponent<Image>();
        ReSetActivation();
        BackHome?.SetActive(true);
    }

    protected override void Start()
    {
        ShowSelectPanel();
        isStart = true;
    }

    public void ShowSelectPanel()
    {
        selectPanel?.SetActive(true);
        gamePanel?.SetActive(false);
        winOrDieRoot?.SetActive(false);
        ReleaseHiddenPictures();
        if (!isStart) return;
        if (isOver) AdvertismentManager.Instance?.showFullScreenAD();
        else AdvertismentManager.Instance?.showInterAD();
    }

    /// <summary>Back to the selection without asking for an advert (a level that could not be shown).</summary>
    public void ReturnToSelection()
    {
        isOver = false;
        selectPanel?.SetActive(true);
        gamePanel?.SetActive(false);
        winOrDieRoot?.SetActive(false);
        ReleaseHiddenPictures();
    }

    /// <summary>Back on the selection, the textures of the level just left (and of its result card) are given back.</summary>
    private void ReleaseHiddenPictures()
    {
        if (_resources != null) PictureMemory.ReleaseHidden(World, _resources);
    }

    public void ShowGamePanel()
    {
        isOver = false;
        var panel = Required(gamePanel, "gamePanel");
        RefreshLevelCaption();
        panel.SetActive(true);
        if (panel.ChildCount > 0) panel.GetChild(0).SetActive(true);
        if (panel.ChildCount > 2) panel.GetChild(2).SetActive(false);
        winOrDieRoot?.SetActive(false);
        selectPanel?.SetActive(false);
    }

    /// <summary>Writes "Level N" in the current language (again after a language switch inside a level).</summary>
    public void RefreshLevelCaption()
    {
        if (gamePanel == null) return;
        var caption = gamePanel.Find("LevelText")?.GetChild(0).GetComponent<Text>();
        if (caption != null) caption.Value = (Level?.Text ?? "") + (lm?.nowlevel ?? 0);
    }

    public Observable<Unit> ShowScene(SceneInfoBase scene)
    {
        try
        {
            ClearRoots();
            if (scene.SceneGo == null) throw new InvalidOperationException("The level record has no scene");
            World.Instantiate(scene.SceneGo, Required(SceneRoot, "SceneRoot"), _container);
            onEnterLevel.OnNext(Unit.Default);
            return Observable.Return(Unit.Default);
        }
        catch (Exception ex)
        {
            Runtime.Logging.Log.Exception(ex, "The level scene could not be shown");
            World.Service<Ads.StandIns.AdPacing>()?.HoldNext("a level did not load");
            return Observable.Throw<Unit>(ex);
        }
    }

    public Observable<Unit> ShowFeature(GameObject Feature) => Observable.Return(Unit.Default);

    public Observable<Unit> CloseCurrentFeature() => Observable.Return(Unit.Default);

    public void ClearRoots()
    {
        _endingsOpenedEarly.Clear(); // the attempt that opened them is over
        foreach (var root in new[] { SceneRoot, FeatureRoot })
        {
            if (!root.IsAlive()) continue;
            foreach (var child in root!.Children.ToArray()) GameObject.Destroy(child);
        }
    }

    public void ReSetActivation()
    {
        var visited = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var root in new[] { SceneRoot, FeatureRoot, UIRoot })
        {
            if (!root.IsAlive()) continue;
            foreach (var child in root!.Children.ToArray()) Visit(child, visited);
        }
    }

    private static void Visit(GameObject obj, HashSet<GameObject> visited)
    {
        if (!visited.Add(obj)) return;
        foreach (var recorder in obj.GetComponents<IActivationRecorder>()) recorder.CheckActivation();
        foreach (var child in obj.Children.ToArray()) Visit(child, visited);
    }

    /// <summary>Fades to black, runs the work, fades back; taps are blocked for the whole transition.</summary>
    public Observable<Unit> ShowBlackScreen(Observable<Unit>? ActionWhenBlack, Observable<Unit>? ActionWhenFinish, float FadeTime)
    {
        var overlay = img ?? throw new InvalidOperationException("The game scene has no black-screen image");
        var waitSeconds = Math.Ceiling(FadeTime * 1000) / 1000.0;
        // the fades run while the waits count, as tweens would: each half takes about FadeTime
        var steps = Observable.Defer(() =>
            {
                overlay.RaycastTarget = true;
                Fade(overlay, 1, FadeTime, easeOut: true);
                return World.Timers.Wait(waitSeconds);
            })
            .Concat(ActionWhenBlack ?? Observable.Empty<Unit>())
            .Concat(Observable.Defer(() =>
            {
                Fade(overlay, 0, FadeTime, easeOut: false);
                return World.Timers.Wait(waitSeconds);
            }))
            .Concat(ActionWhenFinish ?? Observable.Empty<Unit>())
            .Do(onCompleted: r =>
            {
                if (!r.IsFailure) overlay.RaycastTarget = false;
            });
        return steps;
    }

    // quadratic ease-out going dark, ease-in coming back; a fade still running is replaced, not raced
    private void Fade(Image image, float to, float duration, bool easeOut)
    {
        World.Tweens().Kill(image);
        image.DOFade(to, duration).SetEase(easeOut ? Ease.OutQuad : Ease.InQuad);
    }

    public void Win(int sp)
    {
        isOver = true;
        AdvertismentManager.Instance?.OnLevelSuccess.OnNext(Unit.Default);
        ClearRoots();
        HideLevelButtons();
        var root = Required(winOrDieRoot, "winOrDieRoot");
        Child(root, "Win").SetActive(true);
        Child(root, "Die").SetActive(false);
        root.SetActive(true);
        ResultShown?.Invoke(sp, true);
        NewEnding = false;
    }

    public void Die(int sp)
    {
        isOver = true;
        AdvertismentManager.Instance?.OnLevelFail.OnNext(Unit.Default);
        ClearRoots();
        var root = Required(winOrDieRoot, "winOrDieRoot");
        var die = Child(root, "Die");
        var group = die.GetComponent<CanvasGroup>();
        if (group != null) FadeGroupIn(group);
        HideLevelButtons();
        Child(root, "Win").SetActive(false);
        die.SetActive(true);
        root.SetActive(true);
        ResultShown?.Invoke(sp, false);
        NewEnding = false;
    }

    private static void FadeGroupIn(CanvasGroup group)
    {
        group.Alpha = 0;
        group.DOFade(1, 1);
    }

    private void HideLevelButtons()
    {
        var panel = Required(gamePanel, "gamePanel");
        Child(panel, "SetBtn").SetActive(false);
        Child(panel, "TipBtn").SetActive(false);
        Child(panel, "LevelText").SetActive(false);
    }

    public void NextBtn()
    {
        if (lm == null) return;
        // past the last level there is nothing to play: the selection, never an empty game panel
        if (lm.nowlevel >= lm.maxLevelCount)
        {
            ClearRoots();
            ReturnToSelection();
            return;
        }
        if (!lm.TryLoadLevel(lm.nowlevel + 1)) return;
        ShowGamePanel();
        isOver = false;
    }

    public void ResBtn()
    {
        if (isOver) AdvertismentManager.Instance?.showFullScreenAD();
        else AdvertismentManager.Instance?.showInterAD();
        var panel = Required(gamePanel, "gamePanel");
        if (panel.ChildCount > 0)
        {
            panel.GetChild(0).SetActive(false);
            panel.GetChild(0).SetActive(true);
        }
        isOver = false;
        lm?.TryLoadLevel(lm.nowlevel);
    }

    public void HideSetTipBtn() => gamePanel?.SetActive(false);

    public void showPJ()
    {
        if (PJ is { IsComplete: true }) return;
        pinJia?.SetActive(true);
    }

    public void OpenWebLink(string url) => _app?.OpenLink(url);

    public void ExitGame() => _app?.Quit();

    private static GameObject Required(GameObject? obj, string field) =>
        obj.IsAlive() ? obj! : throw new InvalidOperationException($"The game scene has no {field}");

    private static GameObject Child(GameObject parent, string name) =>
        parent.Find(name) ?? throw new InvalidOperationException($"'{parent.Path}' has no child \"{name}\"");
}
