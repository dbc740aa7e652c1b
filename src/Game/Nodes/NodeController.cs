using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>A node that runs beside the owning node's actions, for the branches it is flagged for.</summary>
public sealed class ParallelNode
{
    public NodeController? Controller;
    public bool ActingOnComplete;
    public bool ActingOnIncomplete;
}

/// <summary>
/// A node of a level's script. Its checks and actions are the components on its own object. When it is
/// triggered (a tap, being enabled, its first frame, a call from code) it decides whether it is complete,
/// builds the run of that branch and hands it to the command queue with its <see cref="ExecuteType"/>.
/// A run: the node's actions (complete branch only) and the chosen parallel nodes together (phase 1),
/// then the child nodes of the branch that are active when phase 1 has ended (phase 2).
/// </summary>
public sealed class NodeController : Component, IPointerClickHandler
{
    public const string StartedLog = "节点开始运行";
    public const string EndedLog = "节点结束运行";

    public CommandHandler.ExecuteType ExecuteType;
    public bool NodeHasClickEvent;

    /// <summary>Kept with the node for the authors; nothing at run time reads it.</summary>
    public List<GameObject> ChildNodes = new();

    public List<ParallelNode> ParallelActingNodes = new();
    public List<NodeController> CompleteChildNodes = new();
    public List<NodeController> IncompleteChildNodes = new();
    public bool NeedAllComplete;
    public bool CheckOnStart;
    public bool CheckOnEnable;
    public bool checkPage;
    public int usePageIndex;

    [Inject(Optional = true)] public CommandHandler? _ch;

    private readonly List<Func<bool>> _checks = new();
    private readonly List<Observable<Unit>> _actions = new();
    private bool _gathered;
    private int _runningRuns;
    private bool _building;
    // how many of this node's runs are starting the children of each branch right now
    private int _resolvingComplete;
    private int _resolvingIncomplete;
    private NodeRun? _completeRun;
    private NodeRun? _incompleteRun;

    /// <summary>True while a run of this node is going on (from its start until it finishes, fails or is cancelled).</summary>
    public bool IsActing => _runningRuns > 0;

    /// <summary>The <c>Check</c> of every check component on the object, in component order.</summary>
    public List<Func<bool>> NodeCompletionChecks
    {
        get
        {
            Gather();
            return _checks;
        }
    }

    /// <summary>The stream of every action component on the object, in component order.</summary>
    public List<Observable<Unit>> CompleteActions
    {
        get
        {
            Gather();
            return _actions;
        }
    }

    /// <summary>The completion rule, evaluated on each read.</summary>
    public bool IsComplete
    {
        get
        {
            var checks = NodeCompletionChecks;
            if (checks.Count == 0) return true;
            if (NeedAllComplete)
            {
                for (var i = 0; i < checks.Count; i++)
                    if (!checks[i]()) return false;
                return true;
            }
            for (var i = 0; i < checks.Count; i++)
                if (checks[i]()) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        Gather();
        World.FrameProvider.Register(new ActingWatch(this));
    }

    protected override void OnEnable()
    {
        if (CheckOnEnable) CheckCompletion();
    }

    protected override void Start()
    {
        if (CheckOnStart) CheckCompletion();
    }

    /// <summary>
    /// Gathers the checks and actions of the object once: when it wakes, or earlier when code asks a node
    /// that has never been shown (an exclusion check, a step action).
    /// </summary>
    private void Gather()
    {
        if (_gathered) return;
        _gathered = true;
        foreach (var c in GameObject.Components)
        {
            if (c is INodeCompletionCheck check) _checks.Add(check.Check);
        }
        foreach (var c in GameObject.Components)
        {
            if (c is NodeCompleteAction action) _actions.Add(action.GetObservable());
        }
    }

    /// <summary>Evaluates the node now and queues the run of the branch that applies.</summary>
    public void CheckCompletion()
    {
        var run = GetObservable();
        var queue = _ch ?? throw new InvalidOperationException($"The node '{GameObject.Path}' has no command queue");
        queue.ExecuteCommand(run, ExecuteType);
    }

    /// <summary>The run of the branch that applies now, neither queued nor started (for actions that run a node as part of their own work).</summary>
    public Observable<Unit> GetObservable() => IsComplete ? OnComplete() : OnIncomplete();

    private Observable<Unit> OnComplete() => BuildRun(complete: true);

    private Observable<Unit> OnIncomplete() => BuildRun(complete: false);

    private NodeRun BuildRun(bool complete)
    {
        Gather();
        if (ParallelActingNodes.Count == 0)
        {
            // nothing is decided at build time: one run object serves every start
            return complete
                ? _completeRun ??= new NodeRun(this, true, _actions.ToArray())
                : _incompleteRun ??= new NodeRun(this, false, Array.Empty<Observable<Unit>>());
        }
        if (_building)
            throw new NodeDataException($"The parallel nodes of '{GameObject.Path}' form a cycle");
        _building = true;
        try
        {
            var group = new List<Observable<Unit>>(_actions.Count + ParallelActingNodes.Count);
            if (complete) group.AddRange(_actions);
            for (var i = 0; i < ParallelActingNodes.Count; i++)
            {
                var entry = ParallelActingNodes[i];
                var other = entry?.Controller
                            ?? throw new NodeDataException($"ParallelActingNodes[{i}] of '{GameObject.Path}' names no node");
                if (!other.GameObject.ActiveInHierarchy) continue;
                if (complete ? entry.ActingOnComplete : entry.ActingOnIncomplete) group.Add(other.GetObservable());
            }
            return new NodeRun(this, complete, group.ToArray());
        }
        finally
        {
            _building = false;
        }
    }

    /// <summary>
    /// The runs of the branch's children that are active now, each on the branch it chooses now. The list
    /// is only valid until the children have been started (the caller starts them at once).
    /// </summary>
    internal List<Observable<Unit>> ResolveChildren(bool complete)
    {
        // a loop through this node (the other branch) resolves again while the outer list is being
        // started: that one gets a list of its own
        var runs = _resolvingComplete + _resolvingIncomplete == 0 ? _childRuns : new List<Observable<Unit>>();
        runs.Clear();
        var list = complete ? CompleteChildNodes : IncompleteChildNodes;
        for (var i = 0; i < list.Count; i++)
        {
            var child = list[i];
            if (child is null)
                throw new NodeDataException(
                    $"{(complete ? "CompleteChildNodes" : "IncompleteChildNodes")}[{i}] of '{GameObject.Path}' names no node");
            if (!child.GameObject.ActiveInHierarchy) continue; // hidden, or gone with its level
            runs.Add(child.GetObservable());
        }
        return runs;
    }

    private readonly List<Observable<Unit>> _childRuns = new();

    internal void RunStarted() => _runningRuns++;

    internal void RunEnded() => _runningRuns--;

    /// <summary>
    /// Whether this node is starting the children of that branch right now. Nothing changes the scene
    /// inside that call (every action performs on a later frame), so a run of the same branch that ends
    /// its first phase inside it would start the same children again, without end. A run of the other
    /// branch is how a loop through this node normally ends.
    /// </summary>
    internal bool IsResolvingChildren(bool complete) => (complete ? _resolvingComplete : _resolvingIncomplete) > 0;

    internal void BeginResolvingChildren(bool complete)
    {
        if (complete) _resolvingComplete++;
        else _resolvingIncomplete++;
    }

    internal void EndResolvingChildren(bool complete)
    {
        if (complete) _resolvingComplete--;
        else _resolvingIncomplete--;
    }

    /// <summary>The tap entry point: the level's tap lock, the click flag, a full bag (which says so) and the page binding can each drop the tap.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var bag = BagCon.Current;
        if (bag != null && bag.isCon) return;
        if (!NodeHasClickEvent) return;
        if (bag != null && bag.items.Count > 3 && GameObject.GetComponent<CQGetItem>() != null)
        {
            // the pick-up does not run, but the tap is answered: the bag shakes and says it is full
            bag.ReactToFullBag();
            return;
        }
        if (checkPage && CurrentPage(bag) != usePageIndex) return;
        CheckCompletion();
    }

    /// <summary>The page the level's pager shows; a level without a pager shows only its middle page.</summary>
    private static int CurrentPage(BagCon? bag) => bag?.gmc.IsAlive() == true ? bag.gmc!.nowMoveIndex : 1;

    /// <summary>Once per frame: logs when the node starts and stops acting.</summary>
    private sealed class ActingWatch : IFrameRunnerWorkItem
    {
        private readonly NodeController _node;
        private bool _seen;

        public ActingWatch(NodeController node)
        {
            _node = node;
            _seen = node.IsActing;
        }

        public bool MoveNext(long frameCount)
        {
            if (_node.IsDestroyed) return false;
            var now = _node.IsActing;
            if (now == _seen) return true;
            _seen = now;
            var name = _node.GameObject.Name;
            if (!ReferenceEquals(name, _name))
            {
                _name = name;
                _startedLine = name + StartedLog;
                _endedLine = name + EndedLog;
            }
            Log.Info(now ? _startedLine : _endedLine);
            return true;
        }

        private string? _name;
        private string _startedLine = "";
        private string _endedLine = "";
    }
}

/// <summary>
/// One branch's run of a node: phase 1 (its group, fixed when built), then phase 2 (children resolved
/// then). Started by a parent's group it takes its state from its pool and puts it back when it ends,
/// so the runs of a graph allocate nothing once warm; an R3 subscriber (the command queue) gets a
/// state of its own.
/// </summary>
internal sealed class NodeRun : Observable<Unit>, IDirectRun
{
    private readonly Stack<State> _pool = new();

    public NodeRun(NodeController node, bool complete, Observable<Unit>[] phase1)
    {
        Node = node;
        Complete = complete;
        Phase1 = phase1;
    }

    public NodeController Node { get; }
    public bool Complete { get; }
    public Observable<Unit>[] Phase1 { get; }

    protected override IDisposable SubscribeCore(Observer<Unit> observer)
    {
        var state = new State(this);
        state.Begin(observer, null, 0);
        return state;
    }

    public RunTicket Start(IRunListener listener, int token)
    {
        var state = _pool.Count > 0 ? _pool.Pop() : new State(this);
        var generation = state.Begin(null, listener, token);
        return new RunTicket(state, generation);
    }

    private sealed class State : IGroupOwner, IDisposable, IPooledRun
    {
        private readonly NodeRun _run;
        private readonly GroupRun _group; // phase 1, then (ended) the same group again for phase 2
        private Observer<Unit>? _observer;
        private IRunListener? _listener;
        private int _token;
        private bool _inPhase2;
        private bool _ended;
        private int _generation;

        public State(NodeRun run)
        {
            _run = run;
            _group = new GroupRun(this);
        }

        public int Begin(Observer<Unit>? observer, IRunListener? listener, int token)
        {
            _observer = observer;
            _listener = listener;
            _token = token;
            _inPhase2 = false;
            _ended = false;
            var generation = _generation;
            _run.Node.RunStarted();
            _group.Start(_run.Phase1);
            return generation;
        }

        public void OnGroupDone(GroupRun group)
        {
            if (_ended) return;
            if (_inPhase2)
            {
                Finish(null);
                return;
            }
            var node = _run.Node;
            if (node.IsResolvingChildren(_run.Complete))
            {
                // this run began and ended inside the start of its own branch's children: a loop with
                // nothing to wait for and nothing that could change its course
                Finish(new NodeDataException($"The child nodes of '{node.GameObject.Path}' loop back to it without any action to wait for"));
                return;
            }
            List<Observable<Unit>> children;
            try { children = node.ResolveChildren(_run.Complete); }
            catch (Exception ex)
            {
                Finish(ex);
                return;
            }
            _inPhase2 = true;
            node.BeginResolvingChildren(_run.Complete);
            try { group.Start(children); }
            finally
            {
                node.EndResolvingChildren(_run.Complete);
                children.Clear();
            }
        }

        public void OnGroupFailed(GroupRun group, Exception error) => Finish(error);

        /// <summary>Ends the run and tells its starter; a group's run goes back to the pool first (the starter may start it again at once).</summary>
        private void Finish(Exception? error)
        {
            if (_ended) return;
            End();
            var observer = _observer;
            var listener = _listener;
            var token = _token;
            _observer = null;
            _listener = null;
            if (listener != null)
            {
                _run._pool.Push(this);
                listener.OnRunEnded(token, error);
                return;
            }
            if (error != null)
            {
                observer!.OnCompleted(Result.Failure(error));
                return;
            }
            observer!.OnNext(Unit.Default);
            observer.OnCompleted();
        }

        private void End()
        {
            _ended = true;
            _generation++;
            _run.Node.RunEnded();
        }

        public void Cancel(int generation)
        {
            if (generation != _generation || _ended) return;
            Dispose();
            // its members are cancelled and never call back: the state can serve the next start
            _listener = null;
            _run._pool.Push(this);
        }

        public void Dispose()
        {
            if (_ended) return;
            End();
            _group.Dispose();
        }
    }
}
