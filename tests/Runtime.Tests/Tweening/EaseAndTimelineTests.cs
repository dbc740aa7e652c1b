/*
 * Exercises a single tween from creation to its end, against a simulated clock that moves only
 * when a test calls Advance or Frame. A test usually points a tween at a Box through its Get and
 * Set delegates, moves time on, and compares the box value with a hand-calculated one. The tables
 * feed the theories for easing and looping, while the facts cover delays, seeking, pausing,
 * reversing, replaying and failing delegates. Most times are binary fractions such as 0.25, which
 * add up without rounding, so many values can be compared exactly.
 */
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Runtime.Tests.Tweening;

public class EaseAndTimelineTests : TweenWorld
{
    /// <summary>
    /// Each row gives an ease, a time fraction and the eased fraction. OutQuad at 0.25 is 1 - 0.75
    /// * 0.75 = 0.4375, and InOutQuad at 0.75 is 1 - 2 * 0.25 * 0.25 = 0.875. The InBack row lies
    /// below 0 and the OutBack row above 1, so clamping the eased value to 0..1 would break them.
    /// </summary>
    public static TheoryData<Ease, double, float> EaseTable => new()
    {
        { Ease.Linear, 0.25, 0.25f },
        { Ease.Linear, 0.75, 0.75f },
        { Ease.InQuad, 0.5, 0.25f },
        { Ease.InQuad, 0.25, 0.0625f },
        { Ease.OutQuad, 0.5, 0.75f },
        { Ease.OutQuad, 0.25, 0.4375f },
        { Ease.InOutQuad, 0.25, 0.125f },
        { Ease.InOutQuad, 0.5, 0.5f },
        { Ease.InOutQuad, 0.75, 0.875f },
        { Ease.InCubic, 0.5, 0.125f },
        { Ease.OutCubic, 0.5, 0.875f },
        { Ease.InOutCubic, 0.25, 0.0625f },
        { Ease.InSine, 0.5, 0.29289323f },
        { Ease.OutSine, 0.5, 0.70710677f },
        { Ease.InOutSine, 0.25, 0.14644662f },
        { Ease.InOutSine, 0.5, 0.5f },
        { Ease.InBack, 0.5, -0.0876975f },
        { Ease.OutBack, 0.5, 1.0876975f },
        { Ease.OutBounce, 0.25, 0.47265625f },
        { Ease.OutBounce, 0.5, 0.765625f },
    };

    [Theory]
    [MemberData(nameof(EaseTable))]
    public void A_tween_is_at_its_eased_value_at_time_t(Ease ease, double t, float expected)
    {
        // The curve is checked by itself first, so a failure here points at the formula and a
        // failure further down at the tween that applies it.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, (float)t), 5);

        var box = new Box();
        Tweens.To(box.Get, box.Set, 100f, 1f).SetEase(ease);
        Advance(t);
        // Scaling by 100 also scales the rounding error, hence three decimals here against five
        // above. InBack at 0.5 has to bring the box to about -8.77, below its start of 0.
        Assert.Equal(expected * 100f, box.Value, 3);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested at both ends without anyone
    /// editing a table.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_the_start_value_and_ends_exactly_at_the_end_value(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Values such as 0.1 and 0.3 have no exact float form, so start + (end - start) may miss
        // the end by a last digit. The exact comparison below holds only if the tween lands on the
        // end value itself.
        var box = new Box { Value = 0.1f };
        Tweens.To(box.Get, box.Set, 0.3f, 1f).SetEase(ease);
        Frame();
        // Guards against a tween that jumps straight to its end, which would pass the final check
        // without animating.
        Assert.NotEqual(0.3f, box.Value);
        Advance(1);
        Assert.Equal(0.3f, box.Value); // exactly, not 0.30000001
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_sequences_ease_linearly()
    {
        var box = new Box();
        var t = Tweens.To(box.Get, box.Set, 1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Assert.Equal(Ease.Linear, Tweens.Sequence().Ease);
    }

    [Fact]
    public void A_tween_completes_after_its_duration_fires_its_notices_once_and_is_removed()
    {
        var box = new Box { Value = 2 };
        var journal = new List<string>();
        var t = Tweens.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear)
            .OnStart(() => journal.Add("start"))
            .OnComplete(() => journal.Add("complete"))
            .OnKill(() => journal.Add("kill"));
        Assert.True(t.IsPlaying);
        Advance(0.5);
        // Linear from 2 to 10, halfway: 2 + 8 * 0.5 = 6.
        Assert.Equal(6f, box.Value);
        Assert.Equal(new[] { "start" }, journal);
        Advance(0.5);
        Assert.Equal(10f, box.Value);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(TweenEnd.Completed, t.EndReason);
        // A natural end also raises the kill notice, after the complete notice, because a tween is
        // removed on completion unless auto-kill is switched off.
        Assert.Equal(new[] { "start", "complete", "kill" }, journal);
        Assert.Equal(0, Tweens.ActiveCount);
        // Another second of time shows that a finished tween is no longer driven and repeats none
        // of its notices.
        Advance(1);
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        var box = new Box { Value = 0 };
        var started = 0;
        var t = Tweens.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        Advance(0.25);
        // During the delay the setter must not be called at all; even writing the old value back
        // would overwrite what other code puts there.
        Assert.Equal(0, box.Writes);
        box.Value = 4; // someone else moved it during the delay
        Advance(0.25);
        Assert.Equal(1, started);
        // The start is 4, the value found when the delay ran out, and not the 0 present when the
        // tween was created. Half a second later the box is at 4 + (10 - 4) * 0.5 = 7.
        Assert.Equal(4f, t.StartValue);
        Advance(0.5);
        Assert.Equal(7f, box.Value);
        // FullDuration counts the delay as well: 0.5 + 1 = 1.5.
        Assert.Equal(1.5, t.FullDuration);
        Advance(0.5);
        Assert.Equal(10f, box.Value);
    }

    /// <summary>
    /// Restart at 2.25 is a quarter into the third loop, so 8 * 0.25 = 2. Yoyo at 1.25 is a quarter
    /// into the way back, so 8 * 0.75 = 6. A finished yoyo rests at 0 after an even number of loops
    /// and at 8 after an odd one. A count of -1 loops endlessly, and 0 plays once.
    /// </summary>
    public static TheoryData<int, LoopType, double, float, bool> LoopTable => new()
    {
        // loops, type, time, value (linear 0 -> 8 over 1 s), still alive
        { 3, LoopType.Restart, 0.5, 4f, true },
        { 3, LoopType.Restart, 1.5, 4f, true },
        { 3, LoopType.Restart, 2.25, 2f, true },
        { 3, LoopType.Restart, 3.0, 8f, false },
        { 2, LoopType.Yoyo, 1.25, 6f, true },
        { 2, LoopType.Yoyo, 2.0, 0f, false },
        { 3, LoopType.Yoyo, 3.0, 8f, false },
        { -1, LoopType.Restart, 5.5, 4f, true },
        { -1, LoopType.Yoyo, 5.25, 6f, true },
        { 0, LoopType.Restart, 1.0, 8f, false },
    };

    [Theory]
    [MemberData(nameof(LoopTable))]
    public void Loops_restart_or_go_back_and_forth(int loops, LoopType type, double time, float expected, bool alive)
    {
        var box = new Box();
        var steps = 0;
        var t = Tweens.To(box.Get, box.Set, 8f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        Advance(time);
        Assert.Equal(expected, box.Value);
        Assert.Equal(alive, t.IsActive);
        // The step notice comes once per finished loop, the last one included: 2 steps at time
        // 2.25 and 3 at time 3.0.
        Assert.Equal((int)Math.Floor(time), steps);
    }

    [Fact]
    public void Relative_and_from_tweens()
    {
        var a = new Box { Value = 5 };
        // A relative end value is added to the start, so this one ends at 5 + 10 = 15.
        Tweens.To(a.Get, a.Set, 10f, 1f).SetRelative();
        var b = new Box { Value = 5 };
        // From swaps the roles: the given 1 becomes the start and the current 5 the end, so the
        // midpoint is 1 + 4 * 0.5 = 3.
        var from = Tweens.To(b.Get, b.Set, 1f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(1f, b.Value); // applied at once
        var c = new Box { Value = 5 };
        // With a relative From the given 2 is an offset from the current value, so the box jumps
        // to 5 + 2 = 7 and travels back to 5.
        Tweens.To(c.Get, c.Set, 2f, 1f).From(isRelative: true);
        Assert.Equal(7f, c.Value);
        Advance(0.5);
        Assert.Equal(3f, b.Value);
        Advance(0.5);
        Assert.Equal(15f, a.Value);
        Assert.Equal(5f, b.Value);
        Assert.Equal(5f, c.Value);
        Assert.Equal(1f, from.StartValue);
    }

    [Fact]
    public void Goto_seeks_and_pauses_and_going_to_the_end_completes()
    {
        var box = new Box();
        var completed = 0;
        var t = Tweens.To(box.Get, box.Set, 8f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).SetDelay(1)
            .OnComplete(() => completed++);
        // Goto counts from the end of the delay: 1.25 is a quarter into the backward loop, 8 *
        // 0.75 = 6. Had the one second delay been counted, the box would be at 2.
        t.Goto(1.25);
        Assert.Equal(6f, box.Value);
        Assert.False(t.IsPlaying);
        Advance(1);
        Assert.Equal(6f, box.Value);
        t.Goto(0.5, andPlay: true);
        Assert.Equal(4f, box.Value);
        Advance(0.25);
        Assert.Equal(6f, box.Value);
        // A time past the end stops at the end, which for two yoyo loops is the start value 0, and
        // it completes the tween as playing there would.
        t.Goto(99);
        Assert.Equal(0f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_an_endless_tween_finishes_its_current_loop()
    {
        var a = new Box();
        var ta = Tweens.To(a.Get, a.Set, 8f, 1f).SetDelay(5);
        var b = new Box();
        var completedB = 0;
        var tb = Tweens.To(b.Get, b.Set, 8f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completedB++);
        Advance(1.5); // b is in its second (backward) loop
        Assert.Equal(4f, b.Value);
        // The five second delay of this tween is still running, yet Complete has to apply the end
        // value 8. The endless tween has no last loop, so Complete finishes the backward loop it
        // is in and leaves 0.
        ta.Complete();
        tb.Complete();
        Assert.Equal(8f, a.Value);
        Assert.Equal(0f, b.Value);
        Assert.Equal(1, completedB);
        Assert.Equal(TweenEnd.Completed, ta.EndReason);
        Assert.Equal(TweenEnd.Completed, tb.EndReason);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Paused_time_does_not_count_and_time_scale_speeds_up()
    {
        var box = new Box();
        var t = Tweens.To(box.Get, box.Set, 8f, 1f).SetEase(Ease.Linear);
        Advance(0.25);
        t.Pause();
        Advance(2);
        Assert.Equal(2f, box.Value);
        Assert.False(t.IsPlaying);
        t.Play();
        Advance(0.25);
        Assert.Equal(4f, box.Value);
        // At double speed 0.125 s of clock time counts as 0.25 s, which moves the box by 8 * 0.25
        // = 2, from 4 to 6.
        t.TimeScale = 2;
        Advance(0.125);
        Assert.Equal(6f, box.Value);
        t.TogglePause();
        Advance(1);
        Assert.Equal(6f, box.Value);
    }

    [Fact]
    public void Playing_backwards_returns_to_the_start_without_completing()
    {
        var box = new Box();
        var journal = new List<string>();
        var t = Tweens.To(box.Get, box.Set, 8f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => journal.Add("complete")).OnRewind(() => journal.Add("rewind"));
        Advance(0.75);
        t.PlayBackwards();
        Assert.True(t.IsBackwards);
        Advance(0.5);
        Assert.Equal(2f, box.Value);
        // From 0.25 s this runs well past the start. The tween has to stop at 0, raise the rewind
        // notice once and pause, but stay active so that PlayForward can still use it.
        Advance(1);
        Assert.Equal(0f, box.Value);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        Assert.Equal(new[] { "rewind" }, journal);
        t.PlayForward();
        Advance(1);
        Assert.Equal(8f, box.Value);
        Assert.Equal(new[] { "rewind", "complete" }, journal);
    }

    [Fact]
    public void A_kept_tween_can_be_rewound_and_restarted_after_completing()
    {
        var box = new Box { Value = 1 };
        var completed = 0;
        // With auto-kill off the tween stays active after completing, which is what makes Rewind
        // and Restart possible later on.
        var t = Tweens.To(box.Get, box.Set, 9f, 1f).SetEase(Ease.Linear).SetAutoKill(false).SetDelay(0.5f).OnComplete(() => completed++);
        Advance(1.5);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive);
        t.Play(); // nothing left to play
        Advance(0.5);
        Assert.Equal(9f, box.Value);

        t.Rewind();
        Assert.Equal(1f, box.Value);
        Assert.False(t.IsPlaying);
        Assert.False(t.IsComplete);

        t.Restart();
        Advance(0.5); // the delay again
        Assert.Equal(1f, box.Value);
        Advance(0.5);
        Assert.Equal(5f, box.Value);
        Advance(0.5);
        Assert.Equal(9f, box.Value);
        Assert.Equal(2, completed);

        // Without the delay the tween moves at once: half a second gives 1 + 8 * 0.5 = 5, where
        // the earlier restart was still waiting at 1.
        t.Restart(includeDelay: false);
        Advance(0.5);
        Assert.Equal(5f, box.Value);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        var box = new Box();
        // The callback throws whenever it is called, yet the value must still reach 1 and the
        // tween must end as completed, not killed.
        var t = Tweens.To(box.Get, box.Set, 1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Advance(0.25);
        Assert.Equal(1f, box.Value);
        Assert.Equal(TweenEnd.Completed, t.EndReason);
        Assert.Contains(Logs.Lines, l => l.Contains("Exception in a tween callback") && l.Contains("boom"));
    }

    [Fact]
    public void A_failing_setter_stops_only_its_own_tween()
    {
        var good = new Box();
        // Unlike a throwing callback, a throwing setter ends its tween as killed, since the value
        // can no longer be applied. The tween beside it must run on, and the stop is logged
        // exactly once.
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f);
        var ok = Tweens.To(good.Get, good.Set, 1f, 0.5f);
        Advance(0.5);
        Assert.Equal(TweenEnd.Killed, bad.EndReason);
        Assert.Equal(TweenEnd.Completed, ok.EndReason);
        Assert.Equal(1f, good.Value);
        Assert.Single(Logs.Lines, l => l.Contains("it was stopped"));
    }

    [Fact]
    public void A_zero_duration_tween_sets_its_end_value_on_its_first_frame()
    {
        var box = new Box();
        var done = 0;
        // With no duration there is no time fraction to calculate, so a single frame has to write
        // the end value and complete the tween.
        Tweens.To(box.Get, box.Set, 3f, 0f).OnComplete(() => done++);
        Frame();
        Assert.Equal(3f, box.Value);
        Assert.Equal(1, done);
    }
}
