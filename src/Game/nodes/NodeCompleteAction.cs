using R3;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Time;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Base of every node action. Each start of <see cref="GetObservable"/> waits <see cref="StartDelay"/>
/// seconds on the frame clock (always at least until a later frame), performs <see cref="OnComplete"/>,
/// then looks at <see cref="FinishActing"/> right away and once per frame until it is set. The stepping
/// belongs to the world's frame loop, not to the action's object, so it goes on while the object is
/// hidden. An action whose component was destroyed before its wait ended (its level was left) skips
/// its effect and finishes, so that a left level never holds the command queue.
/// </summary>
public abstract class NodeCompleteAction : Component, INodeControllerComponent
{
    /// <summary>Seconds to wait before the effect.</summary>
    public float StartDelay;

    /// <summary>Set by the action when its effect has finished; cleared at each start.</summary>
    protected bool FinishActing;

    private ActionStream? _stream;

    public abstract string GetTypeName();

    /// <summary>The effect. Sets <see cref="FinishActing"/> when done: before returning, or later from its own timer.</summary>
    protected abstract void OnComplete();

    /// <summary>The action as a completion stream; built once, every start performs the action afresh.</summary>
    public Observable<Unit> GetObservable() => _stream ??= new ActionStream(this);

    internal bool IsFinished => FinishActing;

    internal void BeginRun() => FinishActing = false;

    internal void Perform() => OnComplete();

    internal void MarkFinished() => FinishActing = true;

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Path ?? "?"}'";
}

/// <summary>The completion stream of one action: wait, effect, poll until finished.</summary>
internal sealed class ActionStream : Observable<Unit>
{
    private readonly NodeCompleteAction _action;

    public ActionStream(NodeCompleteAction action) => _action = action;

    protected override IDisposable SubscribeCore(Observer<Unit> observer)
    {
        var world = _action.GameObject.World;
        var run = new Run(_action, observer, world.Clock);
        _action.BeginRun();
        world.FrameProvider.Register(run);
        return run;
    }

    private sealed class Run : IFrameRunnerWorkItem, IDisposable
    {
        private readonly NodeCompleteAction _action;
        private readonly Observer<Unit> _observer;
        private readonly FrameClock _clock;
        private readonly long _startFrame;
        private readonly double _startTime;
        private bool _performed;
        private bool _stopped;

        public Run(NodeCompleteAction action, Observer<Unit> observer, FrameClock clock)
        {
            _action = action;
            _observer = observer;
            _clock = clock;
            _startFrame = clock.FrameCount;
            _startTime = clock.Time;
        }

        public bool MoveNext(long frameCount)
        {
            if (_stopped) return false;
            if (!_performed)
            {
                // the wait always resumes on a later frame, even with no delay
                if (frameCount <= _startFrame) return true;
                if (_clock.Time - _startTime + 1e-6 < _action.StartDelay) return true;
                _performed = true;
                if (_action.IsDestroyed) _action.MarkFinished();
                else
                {
                    try { _action.Perform(); }
                    catch (Exception ex)
                    {
                        _stopped = true;
                        _observer.OnCompleted(Result.Failure(ex));
                        return false;
                    }
                }
            }
            var finished = _action.IsFinished;
            _observer.OnNext(Unit.Default);
            if (_stopped) return false;
            if (!finished) return true;
            _stopped = true;
            _observer.OnCompleted();
            return false;
        }

        public void Dispose() => _stopped = true;
    }
}
