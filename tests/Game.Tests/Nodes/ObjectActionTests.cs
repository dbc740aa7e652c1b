using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>The object actions: their effect and when they finish; remembered activations.</summary>
public class ObjectActionTests : IDisposable
{
    private readonly NodeWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void ReapplyRecorders()
    {
        foreach (var r in _w.World.FindAll<IActivationRecorder>(includeInactive: true)) r.CheckActivation();
    }

    private static ActivationRecorder Recorder(GameObject go, string id, bool byDefault, int slot = 3)
    {
        var r = go.AddComponent<ActivationRecorder>();
        r.ID = new IDRecorder { ID = id, SaveSlotID = slot };
        r.DefaultActivation = byDefault;
        return r;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Showing_through_a_recorder_stores_the_state_unless_the_recorder_is_ignored(bool ignoreRecorder, bool shownAfterReapply)
    {
        var node = _w.Node("Opener");
        var door = _w.Obj("Door", active: false);
        Recorder(door, "door", byDefault: false);
        var action = node.AddComponent<ActivationAction>();
        action.ActivateGos.Add(door);
        action.IgnoreActivationRecorder = ignoreRecorder;
        _w.Start();

        _w.Tap(node);
        _w.Settle();
        Assert.True(door.ActiveSelf);
        Assert.True(_w.Host.Logs.Contains("ActivationAction.name = Opener"));

        ReapplyRecorders();
        Assert.Equal(shownAfterReapply, door.ActiveSelf);
        Assert.Equal(shownAfterReapply, _w.Store.GetTempData("door", false, 3));
    }

    [Fact]
    public void An_object_in_both_lists_ends_hidden()
    {
        var node = _w.Node("Node");
        var lamp = _w.Obj("Lamp", active: false);
        var action = node.AddComponent<ActivationAction>();
        action.ActivateGos.Add(lamp);
        action.DeactivateGos.Add(lamp);
        _w.Start();

        _w.Tap(node);
        _w.Settle();

        Assert.False(lamp.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recorder_with_nothing_stored_shows_its_default_with_paired_and_opposite_objects(bool byDefault)
    {
        var guest = _w.Obj("Guest", active: !byDefault);
        var card = _w.Obj("Card", active: !byDefault);
        var chair = _w.Obj("EmptyChair", active: byDefault);
        var r = Recorder(guest, "guest", byDefault);
        r.PairGos = new[] { card };
        r.AdverseGos = new[] { chair };
        _w.Start();

        ReapplyRecorders();

        Assert.Equal(new[] { byDefault, byDefault, !byDefault }, new[] { guest.ActiveSelf, card.ActiveSelf, chair.ActiveSelf });
        Assert.False(_w.Store.TempDataDic.ContainsKey(3));
    }

    [Fact]
    public void A_recorder_without_an_id_applies_its_default_stores_nothing_and_says_so_once()
    {
        var lamp = _w.Obj("Lamp");
        var r = lamp.AddComponent<ActivationRecorder>();
        _w.Start();

        r.SetActive(false);
        r.CheckActivation();

        Assert.False(lamp.ActiveSelf);
        Assert.Single(_w.Host.Logs.Lines, l => l.Contains("has no ID"));
    }

    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 500)]
    [InlineData(true, 100)]
    public void A_temporary_action_switches_its_objects_for_its_wall_clock_wait_and_finishes_then(bool show, int ms)
    {
        var node = _w.Node("Node");
        var bubble = _w.Obj("Bubble", active: !show, tappable: false);
        TimedSwitchAction action = show ? node.AddComponent<TempActiveAction>() : node.AddComponent<TempDisableAction>();
        action.InactiveDelay = ms;
        action.gos = new[] { bubble };
        _w.Start();

        _w.Tap(node);
        _w.Step(); // the effect
        Assert.Equal(show, bubble.ActiveSelf);
        // the wait is wall time: it ends in the frame whose clock has passed it (one more frame for the
        // clock's whole ticks), and the action's poll sees it in the next frame
        var frames = _w.Host.RunUntil(() => bubble.ActiveSelf != show, 200, "the objects switch back");
        Assert.InRange(frames, ms * 60 / 1000, ms * 60 / 1000 + 1);
        Assert.True(node.IsActing);
        _w.Step();
        Assert.False(node.IsActing);
    }

    [Fact]
    public void A_temporary_hide_of_no_time_hides_and_shows_within_one_call()
    {
        var node = _w.Node("Node");
        var clockHand = _w.Obj("Hand", tappable: false);
        var counter = clockHand.AddComponent<EnableCounter>();
        var action = node.AddComponent<TempDisableAction>();
        action.gos = new[] { clockHand };
        _w.Start();
        var enables = counter.Enables;

        _w.Tap(node);
        _w.Step();

        Assert.True(clockHand.ActiveSelf);
        Assert.Equal(enables + 1, counter.Enables);
        Assert.Equal(1, counter.Disables);
        Assert.False(node.IsActing);
    }

    [Fact]
    public void A_temporary_action_whose_objects_are_gone_when_the_wait_ends_still_finishes()
    {
        var node = _w.Node("Node");
        var bubble = _w.Obj("Bubble", active: false, tappable: false);
        var other = _w.Obj("Other", active: false, tappable: false);
        var action = node.AddComponent<TempActiveAction>();
        action.InactiveDelay = 200;
        action.gos = new[] { bubble, other };
        _w.Start();

        _w.Tap(node);
        _w.Step();
        GameObject.Destroy(bubble);
        _w.Settle();

        Assert.False(node.IsActing);
        Assert.False(other.ActiveSelf);
    }

    [Theory]
    [InlineData(PlayTweenAnimationAction.Type.Forward, "rewind forward")]
    [InlineData(PlayTweenAnimationAction.Type.Backword, "backwards")]
    [InlineData(PlayTweenAnimationAction.Type.Reset, "rewind")]
    [InlineData(PlayTweenAnimationAction.Type.Restart, "restart")]
    [InlineData(PlayTweenAnimationAction.Type.Kill, "kill")]
    public void A_tween_action_drives_every_animation_and_waits_for_the_longest_whatever_the_play_type(PlayTweenAnimationAction.Type type, string calls)
    {
        var node = _w.Node("Node");
        var sheet = _w.Obj("Sheet", tappable: false);
        var slow = sheet.AddComponent<FakeTween>();
        slow.Delay = 0.1f;
        slow.Duration = 0.3f; // 400 ms: the longest
        var quick = sheet.AddComponent<FakeTween>();
        quick.Duration = 0.25f;
        var action = node.AddComponent<PlayTweenAnimationAction>();
        action.Go = sheet;
        action.PlayType = type;
        _w.Start();

        _w.Tap(node);
        _w.Step();
        Assert.Equal(calls, string.Join(" ", slow.Calls));
        Assert.Equal(calls, string.Join(" ", quick.Calls));
        var frames = _w.Host.RunUntil(() => !node.IsActing, 100, "the tween action finishes");

        Assert.InRange(frames, 25, 26); // 400 ms are 24 frames (25 by whole ticks), then the poll
    }

    [Fact]
    public void A_tween_action_on_an_object_without_animations_warns_and_finishes()
    {
        var node = _w.Node("Node");
        var plain = _w.Obj("Plain", tappable: false);
        node.AddComponent<PlayTweenAnimationAction>().Go = plain;
        var child = _w.Node("Child");
        var probe = _w.Probe(child, "child");
        node.CompleteChildNodes.Add(child);
        _w.Start();

        _w.Tap(node);
        var tapped = _w.World.Frame;
        _w.Settle();

        Assert.True(_w.Host.Logs.Contains("'SceneCanvas/Level/Plain' has no tween animation"));
        Assert.Equal(tapped + 2, probe.PerformedFrame); // the action's frame, then the child's
    }

    [Fact]
    public void A_scene_event_action_invokes_its_wired_calls_once_and_finishes()
    {
        var node = _w.Node("Notepad");
        var field = _w.Obj("Field", tappable: false);
        var receiver = field.AddComponent<EventReceiver>();
        var action = node.AddComponent<SceneEventAction>();
        action.events.PersistentCalls.Add(new PersistentCall(receiver, nameof(EventReceiver.Focus)));
        action.events.PersistentCalls.Add(new PersistentCall(field, nameof(EventReceiver.Say), "typing"));
        _w.Start();

        _w.Tap(node);
        _w.Step();

        Assert.Equal(new[] { "focus", "typing" }, receiver.Heard);
        Assert.False(node.IsActing);
    }

    [Fact]
    public void Actions_that_show_nothing_finish_at_once()
    {
        var node = _w.Node("Billboard");
        node.AddComponent<ADTestShower>();
        node.AddComponent<HHH>();
        var child = _w.Node("Child");
        var probe = _w.Probe(child, "child");
        node.CompleteChildNodes.Add(child);
        _w.Start();

        _w.Tap(node);
        var tapped = _w.World.Frame;
        _w.Settle();
        Assert.Equal(tapped + 2, probe.PerformedFrame);
        Assert.Equal("沙雕系/tjia", new HHH().GetTypeName());
    }
}

/// <summary>Counts how often its object is shown and hidden.</summary>
public sealed class EnableCounter : Component
{
    public int Enables;
    public int Disables;
    protected override void OnEnable() => Enables++;
    protected override void OnDisable() => Disables++;
}

/// <summary>A tween animation that records what it is told.</summary>
public sealed class FakeTween : Component, ITweenAnimation
{
    public List<string> Calls = new();
    public float Delay { get; set; }
    public float Duration { get; set; }
    public void Rewind() => Calls.Add("rewind");
    public void PlayForward() => Calls.Add("forward");
    public void PlayBackwards() => Calls.Add("backwards");
    public void Restart() => Calls.Add("restart");
    public void Kill() => Calls.Add("kill");
}

public sealed class EventReceiver : Component
{
    public List<string> Heard = new();
    public void Focus() => Heard.Add("focus");
    public void Say(string what) => Heard.Add(what);
}
