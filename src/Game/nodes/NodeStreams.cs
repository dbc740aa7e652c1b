using R3;

namespace TwistEndings.Game.Nodes;

/// <summary>Told by a <see cref="GroupRun"/> when all of its members have finished or one has failed.</summary>
internal interface IGroupOwner
{
    void OnGroupDone(GroupRun group);
    void OnGroupFailed(GroupRun group, Exception error);
}

/// <summary>
/// "Run all and wait for all": starts the members one after another in list order within one call,
/// finishes when every member has finished (at once when there are none); the first error fails the
/// group and cancels the members still running. One instance per start.
/// </summary>
internal sealed class GroupRun : IDisposable
{
    private readonly IGroupOwner _owner;
    private IDisposable?[]? _members;
    private int _remaining;
    private bool _ended;

    public GroupRun(IGroupOwner owner) => _owner = owner;

    public void Start(IReadOnlyList<Observable<Unit>> members)
    {
        var count = members.Count;
        _remaining = count;
        if (count == 0)
        {
            _ended = true;
            _owner.OnGroupDone(this);
            return;
        }
        _members = new IDisposable?[count];
        for (var i = 0; i < count && !_ended; i++)
        {
            var subscription = members[i].Subscribe(new Member(this));
            if (_ended)
            {
                // the group ended inside this member's start (it was the last one, or it failed)
                subscription.Dispose();
                break;
            }
            _members[i] = subscription;
        }
    }

    private void MemberDone()
    {
        if (_ended) return;
        if (--_remaining > 0) return;
        _ended = true;
        _members = null;
        _owner.OnGroupDone(this);
    }

    private void MemberFailed(Exception error)
    {
        if (_ended) return;
        _ended = true;
        CancelMembers();
        _owner.OnGroupFailed(this, error);
    }

    private void CancelMembers()
    {
        var members = _members;
        _members = null;
        if (members == null) return;
        foreach (var m in members) m?.Dispose();
    }

    /// <summary>Cancels the members still running; nothing is reported to the owner.</summary>
    public void Dispose()
    {
        if (_ended) return;
        _ended = true;
        CancelMembers();
    }

    private sealed class Member : Observer<Unit>
    {
        private readonly GroupRun _group;
        public Member(GroupRun group) => _group = group;

        protected override void OnNextCore(Unit value) { }

        // an error that does not end the member still fails it: a node run never half-fails
        protected override void OnErrorResumeCore(Exception error) => _group.MemberFailed(error);

        protected override void OnCompletedCore(Result result)
        {
            if (result.IsFailure) _group.MemberFailed(result.Exception);
            else _group.MemberDone();
        }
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
