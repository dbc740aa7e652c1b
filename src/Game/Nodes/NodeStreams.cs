using R3;

namespace TwistEndings.Game.Nodes;

/// <summary>Told by a <see cref="GroupRun"/> when all of its members have finished or one has failed.</summary>
internal interface IGroupOwner
{
    void OnGroupDone(GroupRun group);
    void OnGroupFailed(GroupRun group, Exception error);
}

/// <summary>Told when a run started through <see cref="IDirectRun"/> ends: <paramref name="error"/> null when it finished.</summary>
internal interface IRunListener
{
    void OnRunEnded(int token, Exception? error);
}

/// <summary>
/// A completion stream of our own that a group can start without an R3 subscription: the run object
/// comes from a pool of the stream and goes back to it when it ends, so a node run allocates nothing.
/// Cancelling a ticket stops the run without telling the listener.
/// </summary>
internal interface IDirectRun
{
    RunTicket Start(IRunListener listener, int token);
}

/// <summary>A pooled run as its starter holds it; the generation keeps a stale ticket from cancelling the run's next use.</summary>
internal interface IPooledRun
{
    void Cancel(int generation);
}

/// <summary>How a group holds one started member: a pooled run and its generation, or an R3 subscription.</summary>
internal readonly struct RunTicket
{
    private readonly IPooledRun? _run;
    private readonly int _generation;
    private readonly IDisposable? _subscription;

    public RunTicket(IPooledRun run, int generation)
    {
        _run = run;
        _generation = generation;
        _subscription = null;
    }

    public RunTicket(IDisposable subscription)
    {
        _run = null;
        _generation = 0;
        _subscription = subscription;
    }

    public void Cancel()
    {
        if (_run != null) _run.Cancel(_generation);
        else _subscription?.Dispose();
    }
}

/// <summary>
/// "Run all and wait for all": starts the members one after another in list order within one call,
/// finishes when every member has finished (at once when there are none); the first error fails the
/// group and cancels the members still running. A group is reused: each start forgets the last.
/// Members of our own (node runs, actions) start directly from their pools; any other stream is
/// subscribed to.
/// </summary>
internal sealed class GroupRun : IDisposable, IRunListener
{
    private readonly IGroupOwner _owner;
    private readonly List<RunTicket> _members = new(); // the members started and still owed
    private int _remaining;
    private bool _ended;
    private int _starts;

    public GroupRun(IGroupOwner owner) => _owner = owner;

    /// <summary>Starts the members. A group that has ended may be started again with new members.</summary>
    public void Start(IReadOnlyList<Observable<Unit>> members)
    {
        _ended = false;
        _members.Clear();
        var start = ++_starts;
        var count = members.Count;
        _remaining = count;
        if (count == 0)
        {
            _ended = true;
            _owner.OnGroupDone(this);
            return;
        }
        for (var i = 0; i < count && !_ended && start == _starts; i++)
        {
            var stream = members[i];
            var ticket = stream is IDirectRun direct
                ? direct.Start(this, start)
                : new RunTicket(stream.Subscribe(new Member(this, start)));
            if (_ended || start != _starts)
            {
                // the group ended inside this member's start (it was the last one, or it failed),
                // and its owner may already have started it again with the next members
                ticket.Cancel();
                break;
            }
            _members.Add(ticket);
        }
    }

    public void OnRunEnded(int token, Exception? error)
    {
        if (_ended || token != _starts) return;
        if (error != null)
        {
            _ended = true;
            CancelMembers();
            _owner.OnGroupFailed(this, error);
            return;
        }
        if (--_remaining > 0) return;
        _ended = true;
        _members.Clear();
        _owner.OnGroupDone(this);
    }

    private void CancelMembers()
    {
        // a cancelled member never calls back, and a finished one ignores the cancel
        for (var i = 0; i < _members.Count; i++) _members[i].Cancel();
        _members.Clear();
    }

    /// <summary>Cancels the members still running; nothing is reported to the owner.</summary>
    public void Dispose()
    {
        if (_ended) return;
        _ended = true;
        CancelMembers();
    }

    /// <summary>The subscriber for a member that is not one of our own streams.</summary>
    private sealed class Member : Observer<Unit>
    {
        private readonly GroupRun _group;
        private readonly int _token;

        public Member(GroupRun group, int token)
        {
            _group = group;
            _token = token;
        }

        protected override void OnNextCore(Unit value) { }

        // an error that does not end the member still fails it: a node run never half-fails
        protected override void OnErrorResumeCore(Exception error) => _group.OnRunEnded(_token, error);

        protected override void OnCompletedCore(Result result) =>
            _group.OnRunEnded(_token, result.IsFailure ? result.Exception : null);
    }
}

/// <summary>A whole group as one completion stream (used where a caller wants "all of these" as one run).</summary>
internal sealed class RunAllStream : Observable<Unit>
{
    private readonly Observable<Unit>[] _members;

    public RunAllStream(Observable<Unit>[] members) => _members = members;

    protected override IDisposable SubscribeCore(Observer<Unit> observer)
    {
        var state = new State(observer);
        state.Group.Start(_members);
        return state;
    }

    private sealed class State : IGroupOwner, IDisposable
    {
        private readonly Observer<Unit> _observer;
        public readonly GroupRun Group;

        public State(Observer<Unit> observer)
        {
            _observer = observer;
            Group = new GroupRun(this);
        }

        public void OnGroupDone(GroupRun group)
        {
            _observer.OnNext(Unit.Default);
            _observer.OnCompleted();
        }

        public void OnGroupFailed(GroupRun group, Exception error) => _observer.OnCompleted(Result.Failure(error));

        public void Dispose() => Group.Dispose();
    }
}
