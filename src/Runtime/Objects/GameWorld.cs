using R3;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;

namespace TwistEndings.Runtime;

/// <summary>The frame phases, in the order one frame runs them.</summary>
public enum FramePhase
{
    Input = 0,
    Triggers = 1,
    Starts = 2,
    Updates = 3,
    Scheduled = 4,
    Tweens = 5,
    LateUpdates = 6,
    Destroys = 7,
}

/// <summary>A system that runs in one phase of every frame (pointer input, triggers, tweens, audio...).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>
    /// Where the system runs within its phase, lowest first (<see cref="FrameOrder"/> lists the game's).
    /// Two systems of one phase never share a key: the order is written down, never left to registration.
    /// </summary>
    int Order { get; }

    void RunFrame(GameWorld world);
}

/// <summary>The order keys of the frame systems within their phases; gaps leave room for new ones.</summary>
public static class FrameOrder
{
    /// <summary>Input: reads the frame's pointer and sends press, click, drag and drop first.</summary>
    public const int Pointer = 0;
    /// <summary>Input: the advert stand-in takes Esc after the pointer has had the frame's input.</summary>
    public const int AdvertBackKey = 100;
    public const int Triggers = 0;
    /// <summary>Scheduled: asynchronous scene loads, after timers, R3 routines and posted tasks.</summary>
    public const int Scenes = 0;
    public const int Tweens = 0;
    /// <summary>Late updates: audio bookkeeping after the components' late updates.</summary>
    public const int Audio = 0;
    /// <summary>Destroys: the headless stand-in of the renderer's textures counts what a draw would upload.</summary>
    public const int TextureCounter = 900;
    /// <summary>Keys from here up are free for tools and tests.</summary>
    public const int Tools = 1000;
}

/// <summary>
/// Everything alive in one run of the game: scenes, objects, the lifecycle, the clocks and the frame loop.
/// One frame: input and pointer events, trigger enter/exit, starts, updates, frame-scheduled routines and
/// posted tasks, tweens, late updates, destroys. The backend draws after <see cref="Step"/>.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly List<Scene> _scenes = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<IFrameSystem>[] _systems;
    private readonly List<GameObject> _hierarchyScratch = new();
    private bool _updateListDirty;
    private readonly List<Component> _unlisted = new();

    // The current world of this flow of execution (a test, the game's frame thread and the work it starts),
    // so worlds of tests that run side by side never see each other; a holder with no world means the
    // flow's world was disposed. A flow that never made a world (a thread the game did not start) sees
    // the world made last, as the game has only one.
    private sealed record FlowWorld(GameWorld? World);
    private static readonly AsyncLocal<FlowWorld?> FlowCurrent = new();
    private static GameWorld? _latest;

    /// <summary>The world of this flow of execution (see the comment above), or null.</summary>
    public static GameWorld? Current
    {
        get => FlowCurrent.Value is { } flow ? flow.World : Volatile.Read(ref _latest);
        private set
        {
            if (FlowCurrent.Value?.World != value) FlowCurrent.Value = new FlowWorld(value);
        }
    }

    /// <summary>Puts back the world that was current before a scratch world was made (the scene checker builds in one).</summary>
    internal static void RestoreCurrent(GameWorld? previous) => Current = previous;

    public GameWorld(TimeProvider? wallClock = null)
    {
        _systems = Enumerable.Range(0, 8).Select(_ => new List<IFrameSystem>()).ToArray();
        Clock = new FrameClock();
#pragma warning disable RS0030 // the one place the real wall clock enters the game; tests pass a manual one
        WallClock = wallClock ?? TimeProvider.System;
#pragma warning restore RS0030
        Dispatcher = new FrameDispatcher();
        Timers = new Timers(Clock, WallClock, Dispatcher);
        FrameProvider = new LoopFrameProvider(Clock);
        RootContainer = new DiContainer();
        RootContainer.BindInstance(this);
        PersistentScene = new Scene(this, "SurvivesSceneChange", -1);
        ActiveScene = new Scene(this, "Untitled", 0);
        _scenes.Add(ActiveScene);
        Current = this;
        Volatile.Write(ref _latest, this);
        CurrentWorldProviders.Install();
    }

    public FrameClock Clock { get; }
    public TimeProvider WallClock { get; }
    public FrameDispatcher Dispatcher { get; }
    public Timers Timers { get; }
    public LoopFrameProvider FrameProvider { get; }

    /// <summary>The process-wide container; scene containers are its children.</summary>
    public DiContainer RootContainer { get; }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>Raised at the end of a frame for every object whose destruction completes (tweens listen).</summary>
    public event Action<GameObject>? ObjectDestroyed;

    public long Frame => Clock.FrameCount;

    /// <summary>The values of the <see cref="WorldSlot{T}"/>s this world owns; emptied when it is disposed.</summary>
    internal Dictionary<object, object?> SlotValues { get; } = new(ReferenceEqualityComparer.Instance);

    // ---- systems and services ----

    /// <summary>Adds a frame system at its <see cref="IFrameSystem.Order"/> in its phase; a key already taken there is refused.</summary>
    public void AddSystem(IFrameSystem system)
    {
        var list = _systems[(int)system.Phase];
        if (list.Find(s => s.Order == system.Order) is { } taken)
            throw new InvalidOperationException(
                $"{system.GetType().Name} and {taken.GetType().Name} both ask for order {system.Order} in the {system.Phase} phase");
        var at = list.FindIndex(s => s.Order > system.Order);
        list.Insert(at < 0 ? list.Count : at, system);
        if (!RootContainer.HasBinding(system.GetType())) RootContainer.Bind(system.GetType()).FromInstance(system);
    }

    /// <summary>
    /// The service bound under exactly this type in the process-wide container (pointer input, tweens, audio,
    /// resources...), or null: a shorthand for the container, the one route to services. Frame systems are
    /// bound there when added. Nothing is found through a base type or interface it was not bound as.
    /// </summary>
    public T? Service<T>() where T : class => RootContainer.TryResolve(typeof(T)) as T;

    /// <summary>Binds <paramref name="service"/> in the process-wide container under <typeparamref name="T"/>.</summary>
    public void SetService<T>(T service) where T : class => RootContainer.BindInstance(service);

    // ---- scenes ----

    public Scene CreateScene(string name, int buildIndex, bool holdActivation = false)
    {
        var scene = new Scene(this, name, buildIndex) { ActivationHeld = holdActivation };
        _scenes.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene) => ActiveScene = scene;

    /// <summary>Lets a loading scene come alive: its roots activate and wake in order.</summary>
    public void ReleaseActivation(Scene scene)
    {
        if (!scene.ActivationHeld) return;
        scene.ActivationHeld = false;
        foreach (var root in scene.RootList.ToArray()) RefreshHierarchy(root);
    }

    /// <summary>Destroys every root of the scene (objects marked to survive were moved out beforehand).</summary>
    public void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray()) Destroy(root);
        scene.IsUnloaded = true;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = _scenes.LastOrDefault() ?? CreateScene("Untitled", 0);
    }

    /// <summary>Moves a root object (or the root of the given object) to the scene that survives scene changes.</summary>
    public void MarkSurvivesSceneChange(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        if (ReferenceEquals(root.Scene, PersistentScene)) return;
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        root.SetSceneRecursive(PersistentScene);
    }

    public DiContainer? ContainerFor(Scene scene) =>
        ReferenceEquals(scene, PersistentScene) ? RootContainer : scene.Container ?? RootContainer;

    /// <summary>Finds an active object by path over all loaded scenes ("UICanvas/UIRoot/SetBtn").</summary>
    public GameObject? Find(string path)
    {
        foreach (var scene in AllScenes())
        {
            var found = scene.Find(path);
            if (found != null && found.ActiveInHierarchy) return found;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also returns inactive objects.</summary>
    public GameObject? FindIncludingInactive(string path)
    {
        foreach (var scene in AllScenes())
        {
            var found = scene.Find(path);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _scenes) yield return s;
        yield return PersistentScene;
    }

    public IEnumerable<GameObject> AllRoots() => AllScenes().SelectMany(s => s.RootList);

    /// <summary>Every live component of type T in the loaded scenes, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots().ToArray())
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in AllRoots().ToArray())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    // ---- the frame ----

    public void Step(float dt)
    {
        Current = this;
        Clock.Begin(dt);
        if (WallClock is ManualTimeProvider manualWall) manualWall.Advance(TimeSpan.FromSeconds(dt));
        Dispatcher.MarkFrameStart();

        RunSystems(FramePhase.Input);
        RunSystems(FramePhase.Triggers);
        RunStarts();
        RunSystems(FramePhase.Starts);
        RunUpdates(_updateList, late: false);
        RunSystems(FramePhase.Updates);
        Clock.FireTimers();
        FrameProvider.Run();
        Dispatcher.RunReady();
        RunSystems(FramePhase.Scheduled);
        RunSystems(FramePhase.Tweens);
        RunUpdates(_lateList, late: true);
        RunSystems(FramePhase.LateUpdates);
        ProcessDestroys();
        RunSystems(FramePhase.Destroys);
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i].RunFrame(this); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in {list[i].GetType().Name}"); }
        }
    }

    /// <summary>
    /// Rounds of starts in one frame: components enabled by a Start start in the same phase, up to this many
    /// rounds deep; the ones still waiting then start in the next frame, so a Start that keeps enabling new
    /// components cannot hold the frame forever.
    /// </summary>
    public const int MaxStartRounds = 16;

    /// <summary>
    /// Rounds of destroys in one frame: objects destroyed by an OnDestroy finish in the same phase, up to this
    /// many rounds deep; the rest finish at the end of the next frame (they are already absent to finds).
    /// </summary>
    public const int MaxDestroyRounds = 16;

    private void RunStarts()
    {
        for (var round = 0; round < MaxStartRounds && _pendingStart.Count > 0; round++)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                c.PendingStart = false;
                if (!c.Live || c.Started || c.IsDestroyed) continue;
                c.Started = true;
                try { c.Start(); }
                catch (Exception ex) { LogComponentException(c, "Start", ex); }
                if (c.Live) AddToUpdateLists(c);
            }
        }
    }

    private void RunUpdates(List<Component> list, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Live || !c.InUpdateList) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception ex) { LogComponentException(c, late ? "LateUpdate" : "Update", ex); }
        }
        if (_updateListDirty) CompactUpdateLists();
    }

    private void AddToUpdateLists(Component c)
    {
        if (c.InUpdateList) return;
        c.InUpdateList = true;
        // hidden and shown again before the lists were compacted: its old entries are still there
        if (c.InUpdateStorage) return;
        c.InUpdateStorage = true;
        var (update, late) = LifecycleDispatch.For(c.GetType());
        if (update) _updateList.Add(c);
        if (late) _lateList.Add(c);
    }

    private void RemoveFromUpdateLists(Component c)
    {
        if (!c.InUpdateList) return;
        c.InUpdateList = false;
        _unlisted.Add(c);
        _updateListDirty = true;
    }

    private void CompactUpdateLists()
    {
        _updateListDirty = false;
        _updateList.RemoveAll(static c => !c.InUpdateList);
        _lateList.RemoveAll(static c => !c.InUpdateList);
        // after both lists, so that a component in both is unmarked only once it has left both
        foreach (var c in _unlisted) c.InUpdateStorage = c.InUpdateList;
        _unlisted.Clear();
    }

    // ---- lifecycle ----

    internal void OnObjectCreated(GameObject obj)
    {
        obj.ActiveInHierarchyCached = obj.ActiveSelf && (obj.Parent?.ActiveInHierarchyCached ?? !obj.Scene.ActivationHeld);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and delivers awake/enable/disable.</summary>
    internal void RefreshHierarchy(GameObject obj)
    {
        _hierarchyScratch.Clear();
        Collect(obj, _hierarchyScratch);
        var objects = _hierarchyScratch.ToArray();
        foreach (var o in objects)
            o.ActiveInHierarchyCached = !o.IsDestroyed && o.ActiveSelf && (o.Parent?.ActiveInHierarchyCached ?? !o.Scene.ActivationHeld);
        foreach (var o in objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components.ToArray()) RefreshComponent(c);
        }
        RectTransform.Touch();
    }

    private static void Collect(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var child in o.Children) Collect(child, into);
    }

    /// <summary>Brings one component's callbacks in line with its enabled flag and its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        var obj = c.GameObject;
        if (c.Destroyed || obj.IsDestroyed) return;
        var active = obj.ActiveInHierarchyCached;
        if (active && !c.Awoken)
        {
            if (!c.Injected) InjectInto(c, ContainerFor(obj.Scene));
            if (c.Destroyed || obj.IsDestroyed) return;
            c.Awoken = true;
            obj.EverActivated = true;
            try { c.Awake(); }
            catch (Exception ex) { LogComponentException(c, "Awake", ex); }
            if (c.Destroyed || obj.IsDestroyed) return;
            active = obj.ActiveInHierarchyCached;
        }
        var shouldLive = active && c.Enabled;
        if (shouldLive && !c.Live)
        {
            c.Live = true;
            try { c.OnEnable(); }
            catch (Exception ex) { LogComponentException(c, "OnEnable", ex); }
            if (!c.Live) return;
            if (!c.Started)
            {
                if (!c.PendingStart) { c.PendingStart = true; _pendingStart.Add(c); }
            }
            else AddToUpdateLists(c);
        }
        else if (!shouldLive && c.Live)
        {
            c.Live = false;
            RemoveFromUpdateLists(c);
            try { c.OnDisable(); }
            catch (Exception ex) { LogComponentException(c, "OnDisable", ex); }
        }
    }

    /// <summary>Destroys an object: it counts as absent at once; its callbacks come at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.DetachForDestroy();
        MarkDestroyed(obj);
        _destroyObjects.Add(obj);
        RectTransform.Touch();
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components) RemoveFromUpdateLists(c);
        foreach (var child in obj.Children) MarkDestroyed(child);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.Destroyed = true;
        RemoveFromUpdateLists(c);
        _destroyComponents.Add(c);
    }

    /// <summary>Runs the pending destroys now (the loop does this at the end of each frame).</summary>
    public void ProcessDestroys()
    {
        for (var round = 0; round < MaxDestroyRounds && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); round++)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps)
            {
                FinishComponent(c);
                c.GameObject.RemoveComponentInternal(c);
            }
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objs) FinishObject(o);
        }
    }

    private void FinishObject(GameObject o)
    {
        foreach (var c in o.Components.ToArray()) FinishComponent(c);
        foreach (var child in o.Children.ToArray()) FinishObject(child);
        o.ActiveInHierarchyCached = false;
        try { ObjectDestroyed?.Invoke(o); }
        catch (Exception ex) { Log.Exception(ex, "Exception in a destroy listener"); }
    }

    private void FinishComponent(Component c)
    {
        c.Destroyed = true;
        if (c.Live)
        {
            c.Live = false;
            try { c.OnDisable(); }
            catch (Exception ex) { LogComponentException(c, "OnDisable", ex); }
        }
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { LogComponentException(c, "OnDestroy", ex); }
        }
    }

    /// <summary>Fills a component's [Inject] members once; a missing service is logged, never thrown at the caller.</summary>
    public void InjectInto(Component c, DiContainer? container)
    {
        if (c.Injected || container == null) return;
        c.Injected = true;
        try { container.Inject(c); }
        catch (Exception ex) { Log.Error($"Injection into {c} failed: {ex.Message}"); }
    }

    internal void Guard(Component c, string what, Action action)
    {
        try { action(); }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
        {
            LogComponentException(c, what, ex.InnerException);
        }
        catch (Exception ex) { LogComponentException(c, what, ex); }
    }

    internal static void LogComponentException(Component c, string what, Exception ex) =>
        Log.Error($"Exception in {c.GetType().Name}.{what} on '{c.GameObject?.Path}': {ex.GetType().Name}: {ex.Message}");

    /// <summary>Ends the run: every object is destroyed (components hear OnDestroy), then the world lets go.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Current = this;
        foreach (var root in AllRoots().ToArray()) Destroy(root);
        ProcessDestroys();
        lock (SlotValues) SlotValues.Clear();
        if (ReferenceEquals(Current, this)) Current = null;
        Interlocked.CompareExchange(ref _latest, null, this);
        _logSinks = Array.Empty<ILogSink>();
    }

    // ---- log ----

    private ILogSink[] _logSinks = Array.Empty<ILogSink>();

    /// <summary>Lines logged while this world is current go to its own sinks (a test host's capture) as well as to the process's.</summary>
    public void AddLogSink(ILogSink sink)
    {
        lock (SlotValues) _logSinks = _logSinks.Append(sink).ToArray();
    }

    public void RemoveLogSink(ILogSink sink)
    {
        lock (SlotValues) _logSinks = _logSinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    internal ILogSink[] LogSinks => Volatile.Read(ref _logSinks);

    private bool _disposed;
}
