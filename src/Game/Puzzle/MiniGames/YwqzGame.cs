using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The button-mashing bar. Each accepted press (<see cref="ClickBtn"/>) adds 0.2 to the bar, which runs
/// down by 0.1 a second, and plays the 0.5 s press pose, during which presses are ignored. Before
/// <see cref="target"/> is shown a full bar only overloads (the overload pose while it drains over 5 s);
/// once it is shown the real phase begins, and a full bar wins (<see cref="g5"/> and <see cref="nextgo"/>).
/// g1 to g5: idle pose, press pose, overload pose, idle pose of the real phase, success pose.
/// </summary>
public sealed class YwqzGame : Component
{
    public const float PressGain = 0.2f;
    public const float DrainPerSecond = 0.1f;
    public const float PressPoseSeconds = 0.5f;
    public const float OverloadSeconds = 5f;

    /// <summary>The bar's value, 0 to 1.</summary>
    public float jdv;
    /// <summary>The slider that shows <see cref="jdv"/>.</summary>
    public Slider? sl;
    /// <summary>A press is accepted now.</summary>
    public bool iscan = true;
    public GameObject? target;
    public GameObject? g1, g2, g3, g4, g5;
    public bool isOver;
    public GameObject? nextgo;
    /// <summary>The real phase has begun.</summary>
    public bool isgw;

    /// <summary>The timer object the bar's own animations run on ("t"); only these stop when the real phase begins.</summary>
    [DataIgnore] public GameObject? t;

    protected override void Start()
    {
        ShowValue();
        t = new GameObject(World, "t", scene: GameObject.Scene);
    }

    protected override void OnDestroy()
    {
        if (t.IsAlive()) World.Destroy(t!);
    }

    protected override void Update()
    {
        ShowValue();
        if (isOver) return;
        if (jdv > 0) jdv = Math.Max(0, jdv - World.Clock.DeltaTime * DrainPerSecond);
        if (!isgw && target.IsAlive() && target!.ActiveInHierarchy) BeginRealPhase();
    }

    private void BeginRealPhase()
    {
        isgw = true;
        iscan = true;
        // only the bar's own animations: a page slide or a pager tween must go on
        if (t.IsAlive()) World.Tweens().Kill(t!);
        jdv = 0;
        Set(g1, false);
        Set(g2, false);
        Set(g3, false);
        Set(g4, true);
    }

    /// <summary>The press, wired to the level's button.</summary>
    public void ClickBtn()
    {
        if (isOver || !iscan) return;
        iscan = false;
        jdv += PressGain;
        var realPhase = target.IsAlive() && target!.ActiveInHierarchy;
        if (realPhase)
        {
            if (jdv >= 1)
            {
                isOver = true;
                jdv = 1;
                Set(g1, false);
                Set(g2, false);
                Set(g3, false);
                Set(g4, false);
                Set(g5, true);
                Set(nextgo, true);
            }
            else
            {
                Set(g1, false);
                Set(g4, false);
                Set(g2, true);
                After(PressPoseSeconds, () =>
                {
                    Set(g2, false);
                    Set(g4, true);
                    iscan = true;
                });
            }
        }
        else if (jdv >= 1)
        {
            jdv = 1;
            Set(g1, false);
            Set(g3, true);
            World.Tweens().To(() => jdv, v => jdv = v, 0, OverloadSeconds).SetEase(Ease.Linear).SetTarget(t)
                .OnComplete(() =>
                {
                    Set(g3, false);
                    Set(g1, true);
                    iscan = true;
                });
        }
        else
        {
            Set(g1, false);
            Set(g2, true);
            After(PressPoseSeconds, () =>
            {
                Set(g2, false);
                Set(g1, true);
                iscan = true;
            });
        }
        ShowValue();
    }

    private void After(float seconds, Action done) =>
        World.Tweens().Delay(seconds).SetTarget(t).OnComplete(done);

    private void ShowValue()
    {
        if (sl.IsAlive()) sl!.Value = jdv;
    }

    private static void Set(GameObject? obj, bool active)
    {
        if (obj.IsAlive()) obj!.SetActive(active);
    }
}
