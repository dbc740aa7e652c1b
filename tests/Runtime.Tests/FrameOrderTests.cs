/*
 * Pins down what runs before what within a frame. Helper components and frame systems write into
 * one journal through Note, which keeps entries only while _recording is set. The main test
 * prepares one piece of work for each kind of callback between two frames, records a single frame
 * started by a pointer press, and compares the whole journal. The second test covers systems
 * sharing a phase: they are sorted by order key, and a duplicate key is refused.
 */
using System.Numerics;
using R3;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Physics2D;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests;

/// <summary>The order of one frame, written down as a test: what runs before what is part of the runtime's contract.</summary>
public class FrameOrderTests : IDisposable
{
    /// <summary>
    /// A step of 0.1 is longer than the 0.05 timer set below, so that timer falls due within the
    /// one recorded frame.
    /// </summary>
    private readonly HeadlessHost _host = new(contentRoot: TestContent.Root, fixedStep: 0.1f);
    private readonly List<string> _journal = new();
    private GameWorld World => _host.World;

    public void Dispose() => _host.Dispose();

    private void Note(string what)
    {
        if (_recording) _journal.Add(what);
    }

    /// <summary>
    /// Off during setup and teardown, so callbacks from the preparing step or from Dispose stay out
    /// of the journal.
    /// </summary>
    private bool _recording;

    private sealed class Recorder : Component, IPointerDownHandler, ITriggerHandler
    {
        public Action<string> Note = _ => { };
        public GameObject? DestroyOnUpdate;
        protected internal override void Start() => Note("start");
        protected internal override void Update()
        {
            Note("update");
            if (DestroyOnUpdate != null) GameObject.Destroy(DestroyOnUpdate);
            // Cleared after use so that later updates do not ask for the same object to be
            // destroyed again.
            DestroyOnUpdate = null;
        }
        protected internal override void LateUpdate() => Note("late update");
        public void OnPointerDown(PointerEventData e) => Note("pointer");
        public void OnTriggerEnter2D(Collider2D other) => Note("trigger");
        public void OnTriggerExit2D(Collider2D other) { }
    }

    /// <summary>
    /// Sits on the victim rather than on the target, so the journal shows when a destroy requested
    /// during Update is actually carried out.
    /// </summary>
    private sealed class Destroyed : Component
    {
        public Action<string> Note = _ => { };
        protected internal override void OnDestroy() => Note("destroy");
    }

    private sealed class Probe : IFrameSystem
    {
        public required FramePhase Phase { get; init; }
        public required int Order { get; init; }
        public required Action Run { get; init; }
        public void RunFrame(GameWorld world) => Run();
    }

    [Fact]
    public void One_frame_runs_every_phase_in_its_order()
    {
        var canvas = UiFixture.Canvas(World);
        World.MarkSurvivesSceneChange(canvas.GameObject); // the scene load below replaces the scene
        var target = UiFixture.Box(canvas.GameObject, "Target", 0, 0, 200, 200);
        var other = UiFixture.Box(canvas.GameObject, "Other", 300, 0, 100, 100);
        foreach (var shape in new[] { target.GameObject, other.GameObject }) shape.AddComponent<BoxCollider2D>();
        // This step runs while the boxes are apart: the centres are 300 apart and the half widths
        // add up to 150. Moving the second box to 120 afterwards makes the overlap new, so the
        // trigger enters in the recorded frame.
        _host.Step();

        // everything below is set up between two frames and happens in the next one
        var victim = new GameObject(World, "Victim", canvas.GameObject);
        victim.AddComponent<Destroyed>().Note = Note;
        // Added after the step above, so its Start is still pending and lands in the recorded
        // frame.
        var recorder = target.GameObject.AddComponent<Recorder>();
        recorder.Note = Note;
        recorder.DestroyOnUpdate = victim;
        other.Transform.AnchoredPosition = new Vector2(120, 0);                 // now overlapping the target
        World.Timers.After(0.05, () => Note("frame timer"));
        // Take(1) ends the subscription after one note, and the using declaration disposes it when
        // the test leaves.
        using var routine = Observable.EveryUpdate().Take(1).Subscribe(_ => Note("R3 routine"));
        World.Dispatcher.Post(() => Note("posted task"));
        _host.App.Scenes.Register(7, new CodeSceneDefinition("Next", (w, s) => new GameObject(w, "NextRoot", scene: s)));
        _host.App.Scenes.SceneActivated += _ => Note("scene load");
        _host.App.Scenes.LoadSceneAsync(7);
        var tweened = 0f;
        _host.App.Tweens.To(() => tweened, v => { tweened = v; Note("tween"); }, 1, 10);
        // One probe per phase, all with the Tools key. In the expected list each probe's entry
        // closes its phase, which shows where one phase ends and the next begins. The lambda
        // captures a fresh phase variable on each pass, so the names do not run together.
        foreach (var phase in Enum.GetValues<FramePhase>())
            World.AddSystem(new Probe { Phase = phase, Order = FrameOrder.Tools, Run = () => Note($"{phase} systems") });

        _recording = true;
        // Press both delivers the pointer event and runs the frame, so no separate Step is needed;
        // a second one would repeat entries such as update.
        _host.Press(_host.ScreenCenterOf(target.GameObject));
        _recording = false;

        // The comparison is exact, so an extra, missing or moved entry fails. Destroy comes last
        // although it was requested during update, and the scene load follows the timer, the
        // routine and the posted task.
        Assert.Equal(new[]
        {
            "pointer", "Input systems",
            "trigger", "Triggers systems",
            "start", "Starts systems",
            "update", "Updates systems",
            "frame timer", "R3 routine", "posted task", "scene load", "Scheduled systems",
            "tween", "Tweens systems",
            "late update", "LateUpdates systems",
            "destroy", "Destroys systems",
        }, _journal);
    }

    [Fact]
    public void Systems_of_a_phase_run_by_their_order_keys_and_a_shared_key_is_refused()
    {
        var ran = new List<int>();
        // Added as +20, +0, +10, so the ascending result can only come from the keys and not from
        // the order of adding.
        foreach (var order in new[] { FrameOrder.Tools + 20, FrameOrder.Tools, FrameOrder.Tools + 10 })
            World.AddSystem(new Probe { Phase = FramePhase.Updates, Order = order, Run = () => ran.Add(order) });
        _host.Step();
        Assert.Equal(new[] { FrameOrder.Tools, FrameOrder.Tools + 10, FrameOrder.Tools + 20 }, ran);

        // Tools + 10 is already taken in Updates by the loop above. The refusal happens in
        // AddSystem itself, before a frame runs, and its message gives the key and the phase.
        var ex = Assert.Throws<InvalidOperationException>(() =>
            World.AddSystem(new Probe { Phase = FramePhase.Updates, Order = FrameOrder.Tools + 10, Run = () => { } }));
        Assert.Contains("order 1010 in the Updates phase", ex.Message);
        // the pointer reads input before the advert stand-in's Esc handling may take it
        Assert.True(FrameOrder.Pointer < FrameOrder.AdvertBackKey);
    }
}
