/*
 * Covers the ways a tween can end: by playing out, by Complete or Kill, or because the object or
 * component it depends on was destroyed. StreamProbe subscribes to a tween's completion stream and
 * counts values and endings, and the tests compare those counts with EndReason and the callbacks.
 * The stream ends once in each tested case, but it carries a value only if the tween completed or
 * lost its target; a plain kill ends it empty. Objects come from Obj, and time moves only through
 * Frame, Advance or an explicit ProcessDestroys.
 */
using System.Numerics;
using R3;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests.Tweening;

/// <summary>Tweens end with their objects, and whatever waits on a tween always hears that it ended.</summary>
public class LifetimeAndCompletionTests : TweenWorld
{
    /// <summary>
    /// Counts are kept instead of flags so that a doubled value or ending shows up. One probe may
    /// watch several tweens, in which case the counts add up.
    /// </summary>
    private sealed class StreamProbe
    {
        public int Values;
        public int Completions;
        public bool Failed;

        /// <summary>
        /// The second handler runs when the stream ends, and its result tells a failure from a
        /// normal end. The returned subscription owns the wait: disposing it while the tween runs
        /// kills the tween.
        /// </summary>
        public IDisposable Watch(Tween t) =>
            t.ToObservable().Subscribe(_ => Values++, r => { Completions++; Failed = r.IsFailure; });
    }

    public enum Ending { Natural, Complete, Kill, KillCompleting, TargetDestroyed, ParentDestroyed, KillAll, KillByTarget }

    /// <summary>
    /// A destroyed target still sends a value although OnComplete stays silent, so code waiting for
    /// the value goes on. The kill rows send none, except where the kill is asked to complete
    /// first.
    /// </summary>
    public static TheoryData<Ending, int, bool, TweenEnd> Endings => new()
    {
        // how it ends, values on the stream, OnComplete fired, end reason
        { Ending.Natural, 1, true, TweenEnd.Completed },
        { Ending.Complete, 1, true, TweenEnd.Completed },
        { Ending.Kill, 0, false, TweenEnd.Killed },
        { Ending.KillCompleting, 1, true, TweenEnd.Completed },
        { Ending.TargetDestroyed, 1, false, TweenEnd.TargetDestroyed },
        { Ending.ParentDestroyed, 1, false, TweenEnd.TargetDestroyed },
        { Ending.KillAll, 0, false, TweenEnd.Killed },
        { Ending.KillByTarget, 0, false, TweenEnd.Killed },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_ending_ends_the_completion_stream(Ending ending, int values, bool onComplete, TweenEnd reason)
    {
        var parent = Obj("Parent");
        var obj = Obj("Child", parent);
        var completed = 0;
        var killed = 0;
        var tween = obj.Transform.DOAnchorPos(new Vector2(100, 0), 1).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        var probe = new StreamProbe();
        probe.Watch(tween);
        Advance(0.5);
        Assert.Equal(50f, obj.Transform.AnchoredPosition.X);

        switch (ending)
        {
            // Half of the one second tween has already played, so another 0.5 s brings it to its
            // natural end.
            case Ending.Natural: Advance(0.5); break;
            case Ending.Complete: tween.Complete(); break;
            case Ending.Kill: tween.Kill(); break;
            case Ending.KillCompleting: tween.Kill(complete: true); break;
            case Ending.TargetDestroyed: GameObject.Destroy(obj); break;
            case Ending.ParentDestroyed: GameObject.Destroy(parent); break;
            case Ending.KillAll: Tweens.KillAll(); break;
            case Ending.KillByTarget: Tweens.Kill(obj.Transform); break;
        }
        // Gives endings caused by a destroy time to be noticed, and would expose a second notice
        // or a further write to the position.
        Advance(1);

        Assert.Equal(values, probe.Values);
        Assert.Equal(1, probe.Completions);
        Assert.False(probe.Failed);
        Assert.Equal(onComplete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        Assert.Equal(reason, tween.EndReason);
        Assert.Equal(0, Tweens.ActiveCount);
        var expectedX = onComplete ? 100f : 50f; // a killed or orphaned tween applies nothing more
        Assert.Equal(expectedX, obj.Transform.AnchoredPosition.X);

        // A late subscriber hears the same ending at once.
        var late = new StreamProbe();
        late.Watch(tween);
        // Subscribing after the end must replay the recorded outcome, including the missing value
        // of a killed tween; otherwise a late waiter would hang.
        Assert.Equal((values, 1), (late.Values, late.Completions));
    }

    [Fact]
    public void A_tween_stops_in_the_frame_its_object_is_destroyed()
    {
        var obj = Obj();
        var writes = 0;
        // The getter and setter are plain delegates that reveal no object, so only SetTarget
        // connects this tween with the one being destroyed.
        var t = Tweens.To(() => 0f, _ => writes++, 1f, 1f).SetTarget(obj);
        Advance(0.25);
        var before = writes;
        GameObject.Destroy(obj); // absent at once; the destroy callbacks come at the end of the frame
        Frame();
        Assert.Equal(before, writes);
        Assert.Equal(TweenEnd.TargetDestroyed, t.EndReason);
    }

    [Fact]
    public void A_paused_tween_of_a_destroyed_object_ends_too()
    {
        var obj = Obj();
        var t = obj.Transform.DOScale(2f, 1).Paused();
        var probe = new StreamProbe();
        probe.Watch(t);
        GameObject.Destroy(obj);
        // No frame is run here: handling the pending destroys must be enough to end the tween,
        // since a paused one has no progress of its own at which the loss could be noticed.
        World.ProcessDestroys();
        Assert.Equal(TweenEnd.TargetDestroyed, t.EndReason);
        Assert.Equal((1, 1), (probe.Values, probe.Completions));
    }

    [Fact]
    public void Destroying_the_animated_component_alone_stops_its_tween()
    {
        var obj = Obj();
        var image = obj.AddComponent<Image>();
        var t = image.DOFade(0, 1);
        Advance(0.25);
        // Only the image goes, not its object. The tween therefore has to follow the component it
        // animates, and checking the object alone would keep it running.
        GameObject.Destroy(image);
        Advance(1);
        Assert.Equal(TweenEnd.TargetDestroyed, t.EndReason);
        Assert.True(obj.IsAlive());
    }

    [Fact]
    public void A_level_left_mid_animation_leaves_nothing_animating()
    {
        var level = Obj("Level");
        var a = Obj("A", level);
        // B sits two levels below the level object, so its tweens end only if destruction reaches
        // the whole hierarchy.
        var b = Obj("B", Obj("Deep", level));
        var group = level.AddComponent<CanvasGroup>();
        var waits = new StreamProbe();
        waits.Watch(a.Transform.DOLocalMoveX(300, 2));
        waits.Watch(group.DOFade(0, 2).SetLoops(-1, LoopType.Yoyo));
        waits.Watch(Tweens.Sequence()
            .Append(a.Transform.DORotate(90, 1))
            .Append(b.Transform.DOScale(3f, 1))
            .AppendCallback(() => { })
            .SetLoops(-1));
        waits.Watch(b.Transform.DOShakePosition(5, 10f));
        // Has no target or link, so nothing destroyed here may end it; it is the one tween left in
        // the count below.
        var unrelated = Tweens.To(() => 0f, _ => { }, 1, 10);
        Advance(0.5);

        GameObject.Destroy(level);
        Frame();

        Assert.Equal(1, Tweens.ActiveCount);
        Assert.True(unrelated.IsPlaying);
        // Four streams were watched: the move, the endless fade, the endless sequence and the
        // shake. Each gives one value and one ending, so even tweens that would never finish
        // release their waiters.
        Assert.Equal((4, 4), (waits.Values, waits.Completions));
    }

    [Fact]
    public void A_sequence_goes_on_while_any_of_its_objects_lives_and_ends_when_all_are_gone()
    {
        var a = Obj("A");
        var b = Obj("B");
        var childA = a.Transform.DOLocalMoveX(100, 1).SetEase(Ease.Linear);
        var s = Tweens.Sequence()
            .Append(childA)
            .Join(b.Transform.DOLocalMoveX(100, 2).SetEase(Ease.Linear));
        var childProbe = new StreamProbe();
        childProbe.Watch(childA);
        Advance(0.5);
        GameObject.Destroy(a);
        Advance(0.5);
        Assert.True(s.IsActive);
        // B moves 100 in 2 s, so after 1 s it is at 50. Losing A neither stopped the sequence nor
        // shifted its timing.
        Assert.Equal(50f, b.Transform.LocalPosition.X);
        Assert.Equal(TweenEnd.TargetDestroyed, childA.EndReason);
        // The nested tween reports its own ending while the sequence around it is still running.
        Assert.Equal((1, 1), (childProbe.Values, childProbe.Completions));

        GameObject.Destroy(b);
        Frame();
        Assert.Equal(TweenEnd.TargetDestroyed, s.EndReason);
    }

    [Fact]
    public void A_linked_tween_ends_with_the_linked_object()
    {
        var owner = Obj("Owner");
        var box = new Box();
        // The box belongs to no object, so the link alone gives this tween an owner whose
        // destruction ends it.
        var t = Tweens.To(box.Get, box.Set, 1, 1).SetLink(owner);
        GameObject.Destroy(owner);
        Frame();
        Assert.Equal(TweenEnd.TargetDestroyed, t.EndReason);
    }

    [Fact]
    public void Disposing_the_subscription_kills_the_tween_but_operators_that_stop_after_the_value_do_not()
    {
        var box = new Box();
        var t = Tweens.To(box.Get, box.Set, 1, 1);
        var sub = t.ToObservable().Subscribe();
        Advance(0.25);
        sub.Dispose();
        Assert.Equal(TweenEnd.Killed, t.EndReason);

        var kept = Tweens.To(box.Get, box.Set, 1, 1);
        var got = 0;
        // Take(1) drops its source as soon as the value arrives, which looks like the disposal
        // above. Since the value marks the completion, the end reason must stay Completed and not
        // turn into Killed.
        kept.ToObservable().Take(1).Subscribe(_ => got++);
        Advance(1);
        Assert.Equal(1, got);
        Assert.Equal(TweenEnd.Completed, kept.EndReason);
    }

    [Fact]
    public void A_wait_on_a_kept_tween_ends_at_its_completion_and_a_new_wait_waits_for_the_replay()
    {
        var box = new Box();
        var t = Tweens.To(box.Get, box.Set, 1, 0.5f).SetAutoKill(false);
        var first = new StreamProbe();
        first.Watch(t);
        Advance(0.5);
        Assert.Equal((1, 1), (first.Values, first.Completions));
        t.Restart();
        var second = new StreamProbe();
        second.Watch(t);
        // Restart makes the tween unfinished again, so a new wait must not be answered with the
        // earlier completion. The first probe has already ended and does not take part in the
        // replay.
        Assert.Equal(0, second.Completions);
        Advance(0.5);
        Assert.Equal((1, 1), (second.Values, second.Completions));
    }

    [Fact]
    public void A_tween_killed_from_its_own_completion_callback_still_reports_a_completion()
    {
        var box = new Box();
        Tween? t = null;
        // The callback captures the variable, which is why it is declared before the tween is
        // assigned. Auto-kill is off, so the Kill in the callback is what ends the tween; the
        // stream still carries the value because completion came first.
        t = Tweens.To(box.Get, box.Set, 1, 0.25f).SetAutoKill(false).OnComplete(() => t!.Kill());
        var probe = new StreamProbe();
        probe.Watch(t);
        Advance(0.25);
        Assert.Equal((1, 1), (probe.Values, probe.Completions));
        Assert.Equal(TweenEnd.Killed, t.EndReason);
    }

    [Fact]
    public void A_completion_stream_works_with_await()
    {
        var box = new Box();
        var t = Tweens.To(box.Get, box.Set, 1, 0.5f);
        var task = t.ToObservable().WaitAsync();
        Assert.False(task.IsCompleted);
        Advance(0.5);
        // The task finishes inside Advance, on the simulated clock, so the test can look at it
        // directly without awaiting.
        Assert.True(task.IsCompletedSuccessfully);
    }
}
