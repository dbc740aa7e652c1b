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
    private Member? _first; // the members started, newest first, each holding its subscription
    private int _remaining;
    private bool _ended;
    private int _starts;

    public GroupRun(IGroupOwner owner) => _owner = owner;

    /// <summary>Starts the members. A group that has ended may be started again with new members.</summary>
    public void Start(IReadOnlyList<Observable<Unit>> members)
    {
        _ended = false;
        _first = null;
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
            var member = new Member(this);
            var subscription = members[i].Subscribe(member);
            if (_ended || start != _starts)
            {
                // the group ended inside this member's start (it was the last one, or it failed),
                // and its owner may already have started it again with the next members
                subscription.Dispose();
                break;
            }
            member.Subscription = subscription;
            member.Next = _first;
            _first = member;
        }
    }

    private void MemberDone()
    {
        if (_ended) return;
        if (--_remaining > 0) return;
        _ended = true;
        _first = null;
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
        var m = _first;
        _first = null;
        for (; m != null; m = m.Next) m.Subscription?.Dispose();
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
        public IDisposable? Subscription;
        public Member? Next;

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
