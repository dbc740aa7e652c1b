using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// What a won and a failed ending share: the tap lock is lifted; while the level's blocking flag is on the
/// ending waits and comes as soon as the flag drops; then its sound plays, the ending and its star are
/// recorded, the bag and the pager's controls are hidden and the scene controller shows the result.
/// </summary>
public abstract class EndingAction : NodeCompleteAction
{
    [Inject(Optional = true)] public GameSceneManager? gsm;

    /// <summary>Pending: the ending was reached while the blocking flag was on and comes when it drops.</summary>
    public bool isOk;

    /// <summary>The ending's number in the ending gallery ("tujian": the illustrated catalogue).</summary>
    public int tujianIndex;

    /// <summary>The number of the star this ending wins.</summary>
    public int starIndex;

    private PendingEnding? _pending;

    /// <summary>The effect clip played as the ending comes.</summary>
    protected abstract int Clip { get; }

    /// <summary>The line logged on every frame the ending waits for the blocking flag, or null.</summary>
    protected virtual string? HeldLogLine => null;

    /// <summary>After the ending was recorded, before the result shows.</summary>
    protected virtual void OnRecorded() { }

    /// <summary>Shows this ending's result card.</summary>
    protected abstract void ShowResult(GameSceneManager scene);

    /// <summary>After the result was asked for and the node's action finished.</summary>
    protected virtual void OnShown() { }

    protected sealed override void OnComplete()
    {
        isOk = true;
        var bag = BagCon.Current;
        if (bag != null) bag.isCon = false;
        if (bag is { duseDieOrWin: true })
        {
            FinishActing = true; // the node goes on; the ending comes when the flag drops
            return;
        }
        SoundController.instance?.PlayEffect(Clip);
        var isNew = EndingRules.RecordEnding(tujianIndex, starIndex);
        var scene = gsm;
        if (scene != null && scene.TakeEndingOpenedEarly(tujianIndex)) isNew = true;
        isOk = false;
        OnRecorded();
        bag?.WinOrDieHidePanel();
        if (scene != null)
        {
            scene.NewEnding = isNew;
            ShowResult(scene);
        }
        FinishActing = true;
        OnShown();
    }

    protected override void Update()
    {
        if (isOk && (_pending ??= new PendingEnding(this)).ReadyToRun(HeldLogLine)) isOk = false;
    }
}
