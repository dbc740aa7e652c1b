/*
 * Runs the object actions of one fixture scene through real taps and checks their effect, the
 * frame they finish in and what the activation recorders store. Every test gets its own NodeWorld
 * with the fixture loaded under a level that is still inactive. A test therefore changes component
 * settings first, then calls Start, taps a node by its path and steps frames or settles the queue
 * before asserting.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>The object actions on their fixture: effect and finish; remembered activations.</summary>
public class ObjectActionTests : IDisposable
{
    private readonly NodeWorld _w = new();
    private readonly GameObject _root;

    public ObjectActionTests()
    {
        _root = _w.Load("Fixtures/ObjectActions");
    }

    public void Dispose() => _w.Dispose();

    private GameObject Obj(string name) => _root.Find(name)!;

    private T Part<T>(string name) where T : class => Obj(name).GetComponent<T>()!;

    private NodeController Node(string name) => Part<NodeController>(name);

    private void Tap(string name) => _w.Host.Tap("SceneCanvas/Level/Objects/" + name);

    /// <summary>
    /// Hidden objects are included because the recorder that matters may sit on an object that is
    /// switched off at that moment.
    /// </summary>
    private void ReapplyRecorders()
    {
        foreach (var r in _w.World.FindAll<IActivationRecorder>(includeInactive: true)) r.CheckActivation();
    }

    /// <summary>
    /// With the recorder in use the door's true is stored, so reapplying keeps it shown. When it is
    /// ignored the door opens just the same, but nothing backs it up and reapplying hides it again.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Showing_through_a_recorder_stores_the_state_unless_the_recorder_is_ignored(bool ignoreRecorder, bool shownAfterReapply)
    {
        Part<ActivationAction>("Opener").IgnoreActivationRecorder = ignoreRecorder;
        _w.Start();

        Tap("Opener");
        _w.Settle();
        Assert.True(Obj("Door").ActiveSelf);
        Assert.True(_w.Host.Logs.Contains("ActivationAction.name = Opener"));

        ReapplyRecorders();
        Assert.Equal(shownAfterReapply, Obj("Door").ActiveSelf);
        Assert.Equal(shownAfterReapply, _w.Store.GetTempData("door", false, 3));
    }

    [Fact]
    public void An_object_in_both_lists_ends_hidden()
    {
        _w.Start();
        // The tapped action both shows and hides the lamp, so the end state tells which list wins.
        Tap("Both");
        _w.Settle();

        Assert.False(Obj("Lamp").ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recorder_with_nothing_stored_shows_its_default_with_paired_and_opposite_objects(bool byDefault)
    {
        Part<ActivationRecorder>("Guest").DefaultActivation = byDefault;
        _w.Start();

        ReapplyRecorders();

        // Guest and its paired Card follow the default, EmptyChair takes the opposite: a default
        // of true gives shown, shown, hidden.
        Assert.Equal(new[] { byDefault, byDefault, !byDefault }, new[] { Obj("Guest").ActiveSelf, Obj("Card").ActiveSelf, Obj("EmptyChair").ActiveSelf });
        // Reapplying only reads; falling back to the default must not create an entry in the
        // store.
        Assert.False(_w.Store.TempDataDic.ContainsKey(3));
    }

    [Theory]
    [InlineData("Bubbler", "Bubble", true, 500)]
    [InlineData("Blinker", "Blink", false, 500)]
    [InlineData("Bubbler", "Bubble", true, 100)]
    public void A_temporary_action_switches_its_objects_for_its_wall_clock_wait_and_finishes_then(string node, string target, bool show, int ms)
    {
        Part<TimedSwitchAction>(node).InactiveDelay = ms;
        _w.Start();

        Tap(node);
        _w.Step(); // the effect
        Assert.Equal(show, Obj(target).ActiveSelf);
        // the wait is wall time: it ends in the frame whose clock has passed it (one more frame for the
        // clock's whole ticks), and the action's poll sees it in the next frame
        var frames = _w.Host.RunUntil(() => Obj(target).ActiveSelf != show, 200, "the objects switch back");
        // At 60 frames a second 500 ms is 30 frames, so 30 or 31 pass; 100 ms gives 6 or 7.
        Assert.InRange(frames, ms * 60 / 1000, ms * 60 / 1000 + 1);
        // The objects are already back but the node still acts, since the finish is noticed by the
        // poll one frame later.
        Assert.True(Node(node).IsActing);
        _w.Step();
        Assert.False(Node(node).IsActing);
    }

    [Fact]
    public void A_temporary_hide_of_no_time_hides_and_shows_within_one_call()
    {
        _w.Start();
        var counter = Part<EnableCounter>("Hand");
        // Read after Start, because waking the level may already have enabled the hand; the
        // assertion below then counts just what the tap caused.
        var enables = counter.Enables;

        Tap("HandTurner");
        _w.Step();

        Assert.True(Obj("Hand").ActiveSelf);
        // The hand is shown before and after, so its active state alone would look the same if the
        // action had done nothing. One more enable and a single disable prove that it was really
        // switched.
        Assert.Equal(enables + 1, counter.Enables);
        Assert.Equal(1, counter.Disables);
        Assert.False(Node("HandTurner").IsActing);
    }

    [Fact]
    public void A_temporary_action_whose_objects_are_gone_when_the_wait_ends_still_finishes()
    {
        _w.Start();

        Tap("Flasher");
        _w.Step();
        // Destroyed after the step that starts the wait and before its end, so the action has to
        // switch back an object that no longer exists. If that kept it from finishing, the queue
        // would not empty in Settle.
        GameObject.Destroy(Obj("Flash"));
        _w.Settle();

        Assert.False(Node("Flasher").IsActing);
        Assert.False(Obj("Shadow").ActiveSelf);
    }

    [Theory]
    [InlineData(PlayTweenAnimationAction.Type.Forward, "playing forwards")]
    [InlineData(PlayTweenAnimationAction.Type.Backword, "playing backwards")]
    [InlineData(PlayTweenAnimationAction.Type.Reset, "at the start")]
    [InlineData(PlayTweenAnimationAction.Type.Restart, "playing forwards")]
    [InlineData(PlayTweenAnimationAction.Type.Kill, "killed")]
    public void A_tween_action_drives_every_animation_and_waits_for_the_longest_whatever_the_play_type(PlayTweenAnimationAction.Type type, string state)
    {
        Part<PlayTweenAnimationAction>("Turner").PlayType = type;
        _w.Start();
        // Ten frames are about 167 ms, well inside the 375 ms of the longest animation, so a reset
        // back to the start can be told from a tween that simply ran on.
        _w.Step(10); // both animations are under way
        var animations = Obj("Sheet").GetComponents<TweenAnimation>();

        Tap("Turner");
        _w.Step();
        Assert.All(animations, a => Assert.Equal(state, Describe(a.Tween!)));
        // The same 24 frames are expected for all five play types, even for Kill and Reset, so the
        // wait must not depend on the tweens still running.
        var frames = _w.Host.RunUntil(() => !Node("Turner").IsActing, 100, "the tween action finishes");

        // the longest is 0.125 + 0.25 s: 375 ms of wall time end in the 23rd frame after the effect, then the poll
        Assert.Equal(24, frames);
    }

    /// <summary>
    /// The order of the questions matters: a killed tween is sorted out before its other state is
    /// read, and a playing one at position 0 counts as playing, not as at the start. "paused"
    /// matches no expected state, so a tween stopped midway fails the test.
    /// </summary>
    private static string Describe(Tween t) =>
        !t.IsActive ? "killed"
        : t.IsPlaying ? (t.IsBackwards ? "playing backwards" : "playing forwards")
        : t.Position == 0 ? "at the start" : "paused";

    [Fact]
    public void A_tween_action_on_an_object_without_animations_warns_and_finishes()
    {
        _w.Start();
        var probe = Part<ProbeAction>("AfterLook");

        Tap("Looker");
        // Taken before any further step, as the base for the probe's own frame number; Settle may
        // run more frames than the probe needed.
        var tapped = _w.World.Frame;
        _w.Settle();

        Assert.True(_w.Host.Logs.Contains("'SceneCanvas/Level/Objects/Still' has no tween animation"));
        Assert.Equal(tapped + 2, probe.PerformedFrame); // the action's frame, then the child's
    }

    [Fact]
    public void A_scene_event_action_invokes_its_wired_calls_once_and_finishes()
    {
        _w.Start();

        Tap("Notepad");
        _w.Step();

        // Comparing the whole list checks the order and that each call came once. "typing" can
        // only have arrived as the argument of Say.
        Assert.Equal(new[] { "focus", "typing" }, Part<EventReceiver>("Field").Heard);
        Assert.False(Node("Notepad").IsActing);
    }

    [Theory]
    [InlineData(0, "Sounds/ding")]
    [InlineData(1, "Sounds/pickup")]
    [InlineData(5, null)]
    public void A_sound_action_plays_its_effect_clip_and_finishes_at_once_and_a_missing_clip_is_only_logged(int index, string? clip)
    {
        // The controller is created here and given two clips, so indexes 0 and 1 exist and 5 lies
        // past the end.
        var sounds = new GameObject(_w.World, "Sound").AddComponent<SoundController>();
        sounds.acs = new[] { _w.Host.App.Resources.Load<AudioClip>("Sounds/ding"), _w.Host.App.Resources.Load<AudioClip>("Sounds/pickup") };
        Part<PlaySoundAction>("Radio").SoundIndexNumber = index;
        _w.Start();

        Tap("Radio");
        _w.Step();

        // One frame after the tap the node is done while the clip is still playing, as the next
        // check shows: the action does not wait for the sound.
        Assert.False(Node("Radio").IsActing);
        var playing = sounds.EffectSounds.Where(p => p.IsPlaying).Select(p => p.Clip!.Path).ToList();
        Assert.Equal(clip == null ? Array.Empty<string>() : new[] { clip }, playing);
        if (clip == null) Assert.True(_w.Host.Logs.Contains("Sound effect 5 does not exist"));
    }

    [Fact]
    public void Actions_that_show_nothing_finish_at_once()
    {
        _w.Start();
        var probe = Part<ProbeAction>("AfterBoard");

        Tap("Billboard");
        var tapped = _w.World.Frame;
        _w.Settle();

        // One frame for the billboard's own action and one for the child's probe, so showing
        // nothing costs no extra wait.
        Assert.Equal(tapped + 2, probe.PerformedFrame);
        Assert.Equal("沙雕系/tjia", Part<TwistEndings.Game.Puzzle.HHH>("Billboard").GetTypeName());
    }
}

/// <summary>Counts how often its object is shown and hidden.</summary>
public sealed class EnableCounter : Component
{
    /// <summary>
    /// Counts from the component's creation, including the enable when the level wakes, so compare
    /// with a value read beforehand to measure one action.
    /// </summary>
    public int Enables;
    public int Disables;
    protected override void OnEnable() => Enables++;
    protected override void OnDisable() => Disables++;
}

/// <summary>
/// Target for the calls wired in the fixture scene; it keeps them in the order they arrive, with
/// the text passed to Say.
/// </summary>
public sealed class EventReceiver : Component
{
    public List<string> Heard = new();
    public void Focus() => Heard.Add("focus");
    public void Say(string what) => Heard.Add(what);
}
