using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>
/// A small level built in code on a headless host: the game's queue, save store and the level scripts'
/// services in the root container, a "SceneCanvas" with an inactive "Level" root that the test fills and
/// then starts (so that every node wakes with all its components, as when a level is instantiated).
/// Tappable objects are laid out on a grid so that taps never overlap.
/// </summary>
public sealed class NodeWorld : IDisposable
{
    private readonly bool _ownsDataDir;
    private int _slot;

    public NodeWorld(string? dataDir = null)
    {
        ClearStatics();
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "twist-nodes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(contentRoot: TestPaths.Content, dataDir: DataDir);
        var c = Host.World.RootContainer;
        c.Bind<CommandHandler>().NonLazy();
        c.Bind<SQLHandler>().NonLazy().WithArguments(new SQLHandler.Settings("SystemData", "TempData"), new SQLHandler.SystemSQLTitles("ExistTempDataSlots"));
        NodeTypes.InstallServices(c);
        c.Build();
        Queue = c.Resolve<CommandHandler>();
        Store = c.Resolve<SQLHandler>();
        Talk = c.Resolve<TalkManager>();
        Items = c.Resolve<InventoryManager>();
        Host.RunUntil(() => Store.InitDone, 5, "the save store loads");
        CQ.GameTempSaveDic = new Dictionary<string, int>();
        Canvas = new GameObject(World, "SceneCanvas");
        Canvas.AddComponent<Canvas>();
        Level = new GameObject(World, "Level", Canvas, active: false);
        Level.Transform.StretchToParent();
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;
    public CommandHandler Queue { get; }
    public SQLHandler Store { get; }
    public TalkManager Talk { get; }
    public InventoryManager Items { get; }
    public GameObject Canvas { get; }
    public GameObject Level { get; }
    public List<string> Journal { get; } = new();

    /// <summary>An object under the level (or under <paramref name="parent"/>), with a picture that takes taps unless told not to.</summary>
    public GameObject Obj(string name, GameObject? parent = null, bool active = true, bool tappable = true)
    {
        var go = new GameObject(World, name, parent ?? Level, active);
        go.Transform.SizeDelta = new Vector2(70, 70);
        if (parent == null)
        {
            var i = _slot++;
            go.Transform.AnchoredPosition = new Vector2(-250 + i % 6 * 100, 450 - i / 6 * 100);
        }
        if (tappable) go.AddComponent<Image>();
        return go;
    }

    /// <summary>A node with a click event on a new object; more components are added by the test before <see cref="Start"/>.</summary>
    public NodeController Node(string name, GameObject? parent = null, bool active = true,
        CommandHandler.ExecuteType type = CommandHandler.ExecuteType.DontExecuteWhenActionExist)
    {
        var node = Obj(name, parent, active).AddComponent<NodeController>();
        node.NodeHasClickEvent = true;
        node.ExecuteType = type;
        return node;
    }

    /// <summary>A probe action on the node's object that writes "name" into the journal when it performs.</summary>
    public ProbeAction Probe(Component node, string? name = null, bool hold = false)
    {
        var probe = node.GameObject.AddComponent<ProbeAction>();
        probe.Journal = Journal;
        probe.Label = name ?? node.GameObject.Name;
        probe.Hold = hold;
        return probe;
    }

    public ProbeCheck Check(Component node, bool value, string? name = null)
    {
        var check = node.GameObject.AddComponent<ProbeCheck>();
        check.Journal = Journal;
        check.Label = name ?? node.GameObject.Name + ".check";
        check.Value = value;
        return check;
    }

    /// <summary>Shows the level: every node wakes; then one frame runs (starts).</summary>
    public void Start()
    {
        Level.SetActive(true);
        Host.Step();
    }

    public void Tap(Component c) => Host.Tap(c.GameObject);

    public void Tap(GameObject go) => Host.Tap(go);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the queue is empty (every queued run has finished).</summary>
    public void Settle(int maxFrames = 600) => Host.RunUntil(() => Queue.ActionQueue.Count == 0, maxFrames, "the command queue empties");

    /// <summary>The level-wide instances a previous world may have left (a disposed world destroys nothing).</summary>
    private static void ClearStatics()
    {
        TwistEndings.Game.Puzzle.BagCon.instance = null;
        TwistEndings.Game.Flow.GameSceneManager.instance = null;
    }

    public void Dispose()
    {
        ClearStatics();
        Host.Dispose();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}

/// <summary>
/// A test action: writes its label (and the frame) into the journal when it performs; finishes at once
/// unless <see cref="Hold"/>, then when the test calls <see cref="Release"/>; throws when told to.
/// </summary>
public sealed class ProbeAction : NodeCompleteAction
{
    public List<string> Journal = new();
    public string Label = "";
    public bool Hold;
    public bool Throw;
    public int Performed;
    public long PerformedFrame = -1;

    public override string GetTypeName() => "测试/探针";

    protected override void OnComplete()
    {
        Performed++;
        PerformedFrame = World.Frame;
        Journal.Add(Label);
        if (Throw) throw new InvalidOperationException("probe failed on purpose");
        if (!Hold) FinishActing = true;
    }

    public void Release() => FinishActing = true;

    public bool Finished => FinishActing;
}

/// <summary>A test check: answers <see cref="Value"/> and writes "label?" into the journal each time it is asked.</summary>
public sealed class ProbeCheck : Component, INodeCompletionCheck
{
    public List<string> Journal = new();
    public string Label = "";
    public bool Value;

    public bool Check()
    {
        Journal.Add(Label + "?");
        return Value;
    }

    public string GetTypeName() => "测试/探针检测";
}
