using System.Numerics;
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>
/// A small level on a headless host: the game's queue, save store and the level scripts' services in the
/// root container, a "SceneCanvas" with an inactive "Level" root that the test fills (from a fixture
/// scene file or in code) and then starts, so that every node wakes with all its components, as when a
/// level is instantiated. Objects made in code are laid out on a grid so that taps never overlap.
/// The content folder is the fixtures' (TestData/Nodes); the game scene of the fixtures can be loaded too.
/// New tests use <see cref="GameTestHost"/> (TestSupport) with a bare level root.
/// </summary>
public sealed class NodeWorld : IDisposable
{
    /// <summary>The fixtures' content folder.</summary>
    public static string Fixtures => Path.Combine(AppContext.BaseDirectory, "TestData", "Nodes");

    static NodeWorld()
    {
        NodeTypes.Register();
        ComponentRegistry.Register<GameSceneManager>(nameof(GameSceneManager));
        ComponentRegistry.Register<ProbeAction>(nameof(ProbeAction));
        ComponentRegistry.Register<ProbeCheck>(nameof(ProbeCheck));
        ComponentRegistry.Register<EnableCounter>(nameof(EnableCounter));
        ComponentRegistry.Register<EventReceiver>(nameof(EventReceiver));
        if (!AssetRegistry.TryGet(nameof(SceneInfo), out _)) AssetRegistry.Register<SceneInfo>(nameof(SceneInfo));
    }

    private int _slot;

    /// <param name="content">Another content folder than the fixtures' (the game's own, for its templates).</param>
    public NodeWorld(string? dataDir = null, string? content = null)
    {
        LevelManager? levels = null;
        TeachLevelManager? tutorial = null;
        Game = new GameTestHost(new GameTestOptions
        {
            ContentRoot = content ?? Fixtures,
            DataDir = dataDir,
            Start = GameStart.BareLevelRoot,
            Bindings = host =>
            {
                var c = host.World.RootContainer;
                levels = new LevelManager { _resources = host.App.Resources };
                c.BindInstance(levels);
                if (content != null) return;
                // the tutorial choice between two of the fixtures' levels
                ITemplate Load(string path) => host.App.Resources.LoadOrThrow<ITemplate>(path);
                tutorial = new TeachLevelManager(Load("Levels/Showcase"), Load("Levels/Seven"), new SceneInfo()) { _saveFile = host.App.SaveFile };
                c.BindInstance(tutorial);
            },
        });
        Host = Game.Host;
        Levels = levels!;
        Tutorial = tutorial;
        Queue = Game.Queue;
        Store = Game.Service<SQLHandler>();
        Talk = Game.Service<TalkManager>();
        Items = Game.Service<InventoryManager>();
        Canvas = Game.Canvas!;
        Level = Game.Level!;
    }

    /// <summary>The game test host this fixture world runs on.</summary>
    public GameTestHost Game { get; }

    public string DataDir => Host.DataDir;
    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;
    public CommandHandler Queue { get; }
    public SQLHandler Store { get; }
    public TalkManager Talk { get; }
    public InventoryManager Items { get; }
    public LevelManager Levels { get; }
    public TeachLevelManager? Tutorial { get; }

    public ITemplate Template(string path) => Host.App.Resources.LoadOrThrow<ITemplate>(path);
    public GameSceneManager? Scene { get; private set; }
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

    /// <summary>Builds a fixture scene file (a template) under the level root, through the container; the level still waits for <see cref="Start"/>.</summary>
    public GameObject Load(string path, GameObject? parent = null)
    {
        var template = Host.App.Resources.LoadOrThrow<ITemplate>(path);
        var root = World.Instantiate(template, parent ?? Level);
        AttachJournal(root);
        return root;
    }

    /// <summary>The fixtures' game scene: scene controller, roots, speech panel. One frame runs (its start).</summary>
    public GameSceneManager LoadGameScene()
    {
        var root = World.Instantiate(Host.App.Resources.LoadOrThrow<ITemplate>("Scenes/GameScene"));
        AttachJournal(root);
        Levels.gsm = root.GetComponentInChildren<GameSceneManager>(includeInactive: true);
        Scene = Levels.gsm ?? throw new InvalidOperationException("The game scene has no scene controller");
        Host.Step();
        return Scene;
    }

    /// <summary>Shows a level template under the game scene's scene root, as the level manager does.</summary>
    public GameObject ShowLevel(string path)
    {
        var scene = Scene ?? throw new InvalidOperationException("Load the game scene first");
        scene.ShowScene(new SceneInfo { SceneGo = Host.App.Resources.LoadOrThrow<ITemplate>(path) }).Subscribe();
        var root = scene.SceneRoot!.Children[^1];
        AttachJournal(root);
        return root;
    }

    private void AttachJournal(GameObject root)
    {
        foreach (var p in root.GetComponentsInChildren<ProbeAction>(includeInactive: true)) p.Journal = Journal;
        foreach (var p in root.GetComponentsInChildren<ProbeCheck>(includeInactive: true)) p.Journal = Journal;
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

    public void Dispose() => Game.Dispose();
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
