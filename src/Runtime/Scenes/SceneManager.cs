using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime;

/// <summary>How a scene is made: its objects, and the services its container binds before they wake.</summary>
public interface ISceneDefinition
{
    string Name { get; }

    /// <summary>Binds the scene's services into its container (before injection and before anything wakes).</summary>
    void InstallBindings(DiContainer container);

    /// <summary>Builds the scene's objects into <paramref name="scene"/>; the scene's activation is held meanwhile.</summary>
    void Build(GameWorld world, Scene scene);
}

/// <summary>A scene load in progress. <see cref="Progress"/> stops at 0.9 while activation is not allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLeft;
    internal int FramesTotal;
    internal bool Built;

    internal void RaiseCompleted()
    {
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, "Exception in a scene load listener"); }
    }
}

/// <summary>
/// Scenes by build index, loaded asynchronously: the scene is built with its activation held, then, once
/// allowed, the previous scenes are unloaded (objects marked to survive stay), the scene's container binds
/// its services and injects every component, and the scene wakes.
/// </summary>
public sealed class SceneManager : IFrameSystem
{
    private readonly GameWorld _world;
    private readonly Dictionary<int, ISceneDefinition> _definitions = new();
    private readonly List<SceneLoadOperation> _loading = new();

    public SceneManager(GameWorld world) => _world = world;

    public FramePhase Phase => FramePhase.Scheduled;

    public int Order => FrameOrder.Scenes;

    /// <summary>Extra frames a load takes before it reaches 0.9 (a slow disk; tests use it).</summary>
    public int SimulatedLoadFrames { get; set; }

    public event Action<Scene>? SceneActivated;

    public void Register(int buildIndex, ISceneDefinition definition) => _definitions[buildIndex] = definition;

    public bool HasScene(int buildIndex) => _definitions.ContainsKey(buildIndex);

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_definitions.TryGetValue(buildIndex, out var def))
            throw new ArgumentException($"No scene with build index {buildIndex}");
        var scene = _world.CreateScene(def.Name, buildIndex, holdActivation: true);
        scene.Container = new DiContainer(_world.RootContainer);
        var op = new SceneLoadOperation(scene) { FramesLeft = SimulatedLoadFrames, FramesTotal = SimulatedLoadFrames };
        _loading.Add(op);
        return op;
    }

    /// <summary>Loads and activates a scene at once (start-up and tests).</summary>
    public Scene LoadScene(int buildIndex)
    {
        var op = LoadSceneAsync(buildIndex);
        _loading.Remove(op);
        BuildScene(op);
        Activate(op);
        return op.Scene;
    }

    public void RunFrame(GameWorld world)
    {
        foreach (var op in _loading.ToArray())
        {
            if (!op.Built)
            {
                if (op.FramesLeft > 0)
                {
                    op.FramesLeft--;
                    op.Progress = 0.9f * (op.FramesTotal - op.FramesLeft) / (op.FramesTotal + 1);
                    continue;
                }
                BuildScene(op);
                if (op.Failed) { _loading.Remove(op); continue; }
            }
            if (op.AllowSceneActivation)
            {
                _loading.Remove(op);
                Activate(op);
            }
        }
    }

    private void BuildScene(SceneLoadOperation op)
    {
        var def = _definitions[op.Scene.BuildIndex];
        try
        {
            def.Build(_world, op.Scene);
            op.Built = true;
            op.Progress = 0.9f;
        }
        catch (Exception ex)
        {
            Log.Error($"Scene '{def.Name}' failed to load: {ex.Message}");
            op.Failed = true;
            _world.UnloadScene(op.Scene);
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var scene = op.Scene;
        foreach (var old in _world.Scenes.ToArray())
            if (!ReferenceEquals(old, scene) && !old.ActivationHeld) _world.UnloadScene(old);
        _world.SetActiveScene(scene);
        var def = _definitions[scene.BuildIndex];
        var container = scene.Container!;
        try
        {
            def.InstallBindings(container);
            container.Build();
        }
        catch (Exception ex)
        {
            Log.Error($"Scene '{def.Name}' could not bind its services: {ex.Message}");
        }
        foreach (var root in scene.Roots.ToArray())
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                _world.InjectInto(c, container);
        _world.ReleaseActivation(scene);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
        try { SceneActivated?.Invoke(scene); }
        catch (Exception ex) { Log.Exception(ex, "Exception in a scene listener"); }
    }
}

/// <summary>A scene made in code (tests and tools).</summary>
public sealed class CodeSceneDefinition : ISceneDefinition
{
    private readonly Action<GameWorld, Scene> _build;
    private readonly Action<DiContainer>? _install;

    public CodeSceneDefinition(string name, Action<GameWorld, Scene> build, Action<DiContainer>? install = null)
    {
        Name = name;
        _build = build;
        _install = install;
    }

    public string Name { get; }
    public void InstallBindings(DiContainer container) => _install?.Invoke(container);
    public void Build(GameWorld world, Scene scene) => _build(world, scene);
}
