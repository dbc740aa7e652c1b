/*
 * Checks the life of objects and components: waking, enabling, starting, updating, hiding,
 * destroying and surviving a scene unload, plus lookup and messages by name. Probe writes its
 * callbacks into a static journal, and most tests compare that journal with an exact expected
 * sequence. The fixture's constructor empties it, and tests clear it again after setup to look at
 * later callbacks alone. Some callbacks come straight from a call such as AddComponent or
 * SetActive, others need a host step.
 */
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Runtime.Tests;

/// <summary>Writes each callback into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// One list for all probes, so the order between different objects is visible too.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";

    /// <summary>
    /// Without a label the entry carries the object's name, as in "A.Update".
    /// </summary>
    private void Add(string what) => Journal.Add($"{(Label == "" ? Name : Label)}.{what}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    /// <summary>
    /// Reached by its name through SendMessage, so renaming it breaks that test without a compile
    /// error.
    /// </summary>
    public void Ping(string arg) => Add("Ping:" + arg);
}

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.Root);
    private GameWorld World => _host.World;

    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)] // hidden and shown again between two frames
    [InlineData(3)] // several times over
    public void An_object_hidden_and_shown_again_between_frames_still_updates_once_a_frame(int times)
    {
        var go = new GameObject(World, "A");
        go.AddComponent<Probe>();
        // Lets Start happen first, so it cannot appear in the frames compared below.
        _host.Step();
        for (var i = 0; i < times; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        // Drops the OnDisable and OnEnable entries from the toggling. What remains shows whether
        // showing the object again registered it for updates a second time, which would double the
        // entries.
        Probe.Journal.Clear();

        _host.Step(2);

        Assert.Equal(new[] { "A.Update", "A.LateUpdate", "A.Update", "A.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void A_new_active_component_wakes_and_enables_at_once_and_starts_before_its_first_update()
    {
        var go = new GameObject(World, "A");
        go.AddComponent<Probe>();
        // No step has run yet: Awake and OnEnable come from within AddComponent, while Start waits
        // for the frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Probe.Journal);
        _host.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Nested_inactive_objects_wake_only_when_active_in_hierarchy()
    {
        var root = new GameObject(World, "Root", active: false);
        var mid = new GameObject(World, "Mid", root, active: false);
        mid.AddComponent<Probe>();
        // Leaf is active in itself but sits under the inactive Mid, so it must not wake yet
        // either.
        new GameObject(World, "Leaf", mid).AddComponent<Probe>();
        root.SetActive(true);
        Assert.Empty(Probe.Journal); // Mid itself is still off
        Assert.False(mid.ActiveInHierarchy);

        mid.SetActive(true);
        // Parents go first, and an object finishes both Awake and OnEnable before its child
        // begins.
        Assert.Equal(new[] { "Mid.Awake", "Mid.OnEnable", "Leaf.Awake", "Leaf.OnEnable" }, Probe.Journal);

        Probe.Journal.Clear();
        root.SetActive(false);
        root.SetActive(true);
        // Awake is missing the second time because it runs once in a component's life; hiding and
        // showing repeat only the disable and enable calls, again parent first.
        Assert.Equal(new[] { "Mid.OnDisable", "Leaf.OnDisable", "Mid.OnEnable", "Leaf.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void A_disabled_component_wakes_with_its_object_but_is_not_enabled_until_its_flag_is_set()
    {
        var go = new GameObject(World, "A", active: false);
        var p = go.AddComponent<Probe>();
        // Set while the object is inactive, before anything has woken; on an active object
        // AddComponent would already have called OnEnable.
        p.Enabled = false;
        go.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "A.Awake" }, Probe.Journal);
        p.Enabled = true;
        _host.Step();
        // Awake is not repeated. Start was held back with OnEnable, so it comes only now, ahead of
        // the first update.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_makes_the_object_absent_at_once_and_calls_back_at_the_end_of_the_frame()
    {
        var parent = new GameObject(World, "P");
        var child = new GameObject(World, "C", parent);
        child.AddComponent<Probe>();
        _host.Step();
        Probe.Journal.Clear();

        // From here the child is gone for lookups and counts, although its callbacks have not run;
        // code in the same frame must not expect to find it.
        GameObject.Destroy(child);
        Assert.False(child.IsAlive());
        Assert.Null(parent.Find("C"));
        Assert.Equal(0, parent.ChildCount);
        Assert.Empty(Probe.Journal);

        // Called directly instead of through a step, so the journal holds the destroy callbacks
        // and nothing from a frame.
        World.ProcessDestroys();
        Assert.Equal(new[] { "C.OnDisable", "C.OnDestroy" }, Probe.Journal);
        _host.Step();
        Assert.Equal(2, Probe.Journal.Count); // no more updates
    }

    [Fact]
    public void Find_by_path_child_by_index_and_components_by_interface_in_order()
    {
        var canvas = new GameObject(World, "SceneCanvas");
        var cam = new GameObject(World, "SceneCamera", canvas, active: false);
        new GameObject(World, "Other", canvas);
        var a = cam.AddComponent<Probe>();
        var b = cam.AddComponent<Probe>();
        Assert.Same(cam, World.FindIncludingInactive("SceneCanvas/SceneCamera"));
        Assert.Null(World.Find("SceneCanvas/SceneCamera")); // inactive objects are not found by the active search
        Assert.Same(cam, canvas.GetChild(0));
        Assert.Equal(new[] { a, b }, cam.GetComponents<Probe>());
        // Asking for the base type gives the two probes in the order they were added and nothing
        // else.
        Assert.Equal(new Component[] { a, b }, cam.GetComponents<Component>());
        // The camera object is inactive, so the default search skips its probes; the next line
        // asks for them explicitly.
        Assert.Empty(canvas.GetComponentsInChildren<Probe>());
        Assert.Equal(2, canvas.GetComponentsInChildren<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void SendMessage_calls_the_named_method_with_its_argument()
    {
        var go = new GameObject(World, "A");
        go.AddComponent<Probe>();
        // The result tells whether a method of that name was found, so an unknown name gives false
        // and does not throw.
        Assert.True(go.SendMessage("Ping", "hi"));
        Assert.False(go.SendMessage("NoSuchMethod"));
        Assert.Contains("A.Ping:hi", Probe.Journal);
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the total shows that the component is called again in
            // the next frame despite having failed.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_with_its_object_and_the_frame_goes_on()
    {
        var go = new GameObject(World, "Bad");
        var t = go.AddComponent<Thrower>();
        new GameObject(World, "Good").AddComponent<Probe>();
        // Two frames are needed: the first shows that Good still updates after Bad throws, the
        // second that neither has been dropped.
        _host.Step(2);
        Assert.Equal(2, t.Updates);
        Assert.Contains(_host.Logs.Lines, l => l.Contains("Thrower.Update") && l.Contains("'Bad'") && l.Contains("boom"));
        Assert.Equal(2, Probe.Journal.Count(j => j == "Good.Update"));
    }

    [Fact]
    public void Objects_marked_to_survive_stay_when_their_scene_is_unloaded()
    {
        var keep = new GameObject(World, "Keep");
        var drop = new GameObject(World, "Drop");
        World.MarkSurvivesSceneChange(keep);
        World.UnloadScene(World.ActiveScene);
        // Gives the unload a frame to finish before the objects are checked.
        _host.Step();
        Assert.True(keep.IsAlive());
        Assert.False(drop.IsAlive());
        // The survivor can still be found by name, so it belongs to the world even though its
        // scene is gone.
        Assert.Same(keep, World.Find("Keep"));
    }
}
