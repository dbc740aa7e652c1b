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

/// <summary>
/// The completion stream of one action: wait, effect, poll until finished. Started by a node's group it
/// takes a stepping record from its pool and puts it back when the action has finished, so repeated
/// runs allocate nothing; an R3 subscriber gets a record of its own.
/// </summary>
internal sealed class ActionStream : Observable<Unit>, IDirectRun
{
    private readonly NodeCompleteAction _action;
    private readonly Stack<Run> _pool = new();

    public ActionStream(NodeCompleteAction action) => _action = action;

    protected override IDisposable SubscribeCore(Observer<Unit> observer)
    {
        var run = new Run(this);
        run.Begin(observer, null, 0);
        return run;
    }

    public RunTicket Start(IRunListener listener, int token)
    {
        var run = _pool.Count > 0 ? _pool.Pop() : new Run(this);
        var generation = run.Begin(null, listener, token);
        return new RunTicket(run, generation);
    }

    private sealed class Run : IFrameRunnerWorkItem, IDisposable, IPooledRun
    {
        private readonly ActionStream _stream;
        private Observer<Unit>? _observer;
        private IRunListener? _listener;
        private int _token;
        private FrameClock _clock = null!;
        private long _startFrame;
        private double _startTime;
        private bool _performed;
        private bool _stopped;
        private int _generation;

        public Run(ActionStream stream) => _stream = stream;

        public int Begin(Observer<Unit>? observer, IRunListener? listener, int token)
        {
            var action = _stream._action;
            var world = action.GameObject.World;
            _observer = observer;
            _listener = listener;
            _token = token;
            _clock = world.Clock;
            _startFrame = _clock.FrameCount;
            _startTime = _clock.Time;
            _performed = false;
            _stopped = false;
            action.BeginRun();
            world.FrameProvider.Register(this);
            return _generation;
        }

        public bool MoveNext(long frameCount)
        {
            if (_stopped) return false;
            var action = _stream._action;
            if (!_performed)
            {
                // the wait always resumes on a later frame, even with no delay
                if (frameCount <= _startFrame) return true;
                if (_clock.Time - _startTime + 1e-6 < action.StartDelay) return true;
                _performed = true;
                if (action.IsDestroyed) action.MarkFinished();
                else
                {
                    try { action.Perform(); }
                    catch (Exception ex)
                    {
                        End(ex);
                        return false;
                    }
                }
            }
            var finished = action.IsFinished;
            _observer?.OnNext(Unit.Default);
            if (_stopped) return false;
            if (!finished) return true;
            End(null);
            return false;
        }

        /// <summary>Tells the starter and, for a group's run, goes back to the pool first (the starter may start the action again at once).</summary>
        private void End(Exception? error)
        {
            _stopped = true;
            var observer = _observer;
            var listener = _listener;
            var token = _token;
            _observer = null;
            _listener = null;
            if (listener != null)
            {
                // stopped before it is pooled: the frame loop drops this record when MoveNext returns false
                _generation++;
                _stream._pool.Push(this);
                listener.OnRunEnded(token, error);
                return;
            }
            if (error != null) observer?.OnCompleted(Result.Failure(error));
            else observer?.OnCompleted();
        }

        public void Cancel(int generation)
        {
            // not pooled: the frame loop still holds it until its next look
            if (generation == _generation && !_stopped) _stopped = true;
        }

        public void Dispose() => _stopped = true;
    }
}
