using TwistEndings.Runtime;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>A failed ending: records the ending and its star (which may open the finale) and shows the fail panel.</summary>
public sealed class CQDie : NodeCompleteAction
{
    [Inject(Optional = true)] public GameSceneManager? gsm;

    public bool isOk;
    public int tujianIndex;
    public int starIndex;

    private PendingEnding? _pending;

    public override string GetTypeName() => "沙雕系/失败";

    protected override void OnComplete()
    {
        isOk = true;
        var bag = BagCon.Current;
        if (bag != null) bag.isCon = false;
        if (bag is { duseDieOrWin: true })
        {
            FinishActing = true;
            return;
        }
        SoundController.instance?.PlayEffect(EffectClip.LevelFailed);
        var isNew = EndingRules.RecordEnding(tujianIndex, starIndex);
        EndingRules.OpenFinaleIfAllStars();
        isOk = false;
        Log.Info("失败");
        bag?.WinOrDieHidePanel();
        var scene = gsm ?? GameSceneManager.instance;
        if (scene != null)
        {
            scene.NewEnding = isNew;
            scene.Die(tujianIndex);
        }
        FinishActing = true;
    }

    protected override void Update()
    {
        if (isOk && (_pending ??= new PendingEnding(this)).ReadyToRun("死亡被堵塞")) isOk = false;
    }
}

/// <summary>Turns the level's blocking flag on or off.</summary>
public sealed class CQDuSeDieOrWin : NodeCompleteAction
{
    public bool isOn;

    public override string GetTypeName() => "沙雕系/打开或关闭堵塞死亡胜利";

    protected override void OnComplete()
    {
        var bag = BagCon.Current;
        if (bag != null) bag.duseDieOrWin = isOn;
        FinishActing = true;
    }
}

/// <summary>Runs a node once the blocking flag is off (at once if it is off already).</summary>
public sealed class CQduseNode : NodeCompleteAction
{
    public bool isOk;
    public NodeController? ActionAfterFinish;

    private PendingEnding? _pending;

    public override string GetTypeName() => "沙雕系/开启堵塞后会堵塞后面的操作";

    protected override void OnComplete()
    {
        isOk = true;
        if (BagCon.Current is not { duseDieOrWin: true })
        {
            isOk = false;
            (ActionAfterFinish ?? throw new InvalidOperationException($"CQduseNode on '{GameObject.Path}' has no ActionAfterFinish")).CheckCompletion();
        }
        FinishActing = true;
    }

    protected override void Update()
    {
        if (isOk && (_pending ??= new PendingEnding(this)).ReadyToRun("堵塞")) isOk = false;
    }
}

/// <summary>
/// The per-frame step of a held ending, called while it is pending: it logs (if it has a line); once the
/// blocking flag is off it schedules the action's effect again after its start delay and says so, and
/// the action clears its pending state.
/// </summary>
internal sealed class PendingEnding
{
    private readonly NodeCompleteAction _action;
    private IDisposable? _scheduled;

    public PendingEnding(NodeCompleteAction action) => _action = action;

    public bool ReadyToRun(string? logLine)
    {
        if (logLine != null) Log.Info(logLine);
        if (BagCon.Current is { duseDieOrWin: true }) return false;
        _scheduled?.Dispose();
        _scheduled = _action.World.Timers.After(_action.StartDelay, () =>
        {
            if (_action.IsAlive()) _action.Perform();
        });
        return true;
    }
}
