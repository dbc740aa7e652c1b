/*
 * Checks how sequences place tweens, pauses, callbacks and other sequences on one timeline and
 * drive them as a unit. The tests build a sequence, step the clock or seek, and compare box
 * values, object transforms or journal entries with what the layout demands at that time. Building
 * comes first: the layout is fixed once the sequence has started, and a tween that was added is
 * then driven by its sequence only. Several tests let successive children share one value, which
 * shows whether they are applied and undone in the right order.
 */
using System.Numerics;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Runtime.Tests.Tweening;

public class SequenceTests : TweenWorld
{
    /// <summary>
    /// Writes the start and end of a child to the shared journal, so the order of events across
    /// children can be compared as one list.
    /// </summary>
    private Tweener<float> Linear(Box box, float end, float duration, List<string> journal, string name) =>
        Tweens.To(box.Get, box.Set, end, duration).SetEase(Ease.Linear)
            .OnStart(() => journal.Add(name + ".start"))
            .OnComplete(() => journal.Add(name + ".end"));

    [Fact]
    public void Append_join_insert_interval_and_callback_lay_out_one_timeline()
    {
        var journal = new List<string>();
        Box a = new(), b = new(), c = new(), d = new();
        var s = Tweens.Sequence()
            .Append(Linear(a, 1, 1f, journal, "A"))      // 0 .. 1
            .Append(Linear(b, 1, 0.5f, journal, "B"))    // 1 .. 1.5
            .Join(Linear(c, 1, 0.25f, journal, "C"))     // 1 .. 1.25
            .AppendInterval(0.25f)                        // 1.5 .. 1.75
            .AppendCallback(() => journal.Add("callback")) // 1.75
            .Insert(0.25f, Linear(d, 1, 0.5f, journal, "D")); // 0.25 .. 0.75
        var done = 0;
        s.OnComplete(() => done++);
        // The layout ends with the interval at 1.75. The inserted D ends at 0.25 + 0.5 = 0.75,
        // inside that span, and so adds nothing.
        Assert.Equal(1.75f, s.Duration);
        // Four tweens and one callback; the interval only moves the end of the timeline and is not
        // counted.
        Assert.Equal(5, s.Count);

        Frame(); // 0.125
        Assert.Equal(new[] { "A.start" }, journal);
        Advance(0.875); // 1.0
        // At exactly 1.0 A ends before B and C start within the same step, and B has started but
        // not yet moved.
        Assert.Equal(new[] { "A.start", "D.start", "D.end", "A.end", "B.start", "C.start" }, journal);
        Assert.Equal(0.5f, a.Value == 1 ? 0.5f : -1f);
        Assert.Equal(0f, b.Value);
        Advance(0.5); // 1.5
        Assert.Equal(1f, b.Value);
        // Endings follow the timeline and not the order of adding: C ends at 1.25, before B at
        // 1.5.
        Assert.Equal(new[] { "A.start", "D.start", "D.end", "A.end", "B.start", "C.start", "C.end", "B.end" }, journal);
        Advance(0.125);
        Assert.Equal(0, done);
        Advance(0.125); // 1.75
        Assert.Equal("callback", journal[^1]);
        Assert.Equal(1, done);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_looping_flight_moves_flips_and_comes_back_forever()
    {
        // The flying target of a mini-game: fly left, turn round, fly right, turn back, again and again.
        var bird = Obj("Bird");
        var t = bird.Transform;
        t.LocalPosition = new Vector3(400, 0, 0);
        var s = Tweens.Sequence()
            .Append(t.DOLocalMoveX(-94, 1).SetEase(Ease.Linear))
            .Append(t.DOScaleX(-1, 0.25f).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveX(801, 1).SetEase(Ease.Linear))
            .Append(t.DOScaleX(1, 0.25f).SetEase(Ease.Linear))
            .SetLoops(-1);
        Assert.Equal(2.5f, s.Duration);
        Assert.Equal(1, Tweens.ActiveCount); // the children are driven by the sequence

        Advance(0.5);
        // Halfway from 400 to -94: 400 - 494 * 0.5 = 153.
        Assert.Equal(153f, t.LocalPosition.X);
        Advance(0.625); // 1.125
        Assert.Equal(-94f, t.LocalPosition.X);
        // 1.125 is the middle of the flip from 1 to -1, so the scale passes through 0 while the
        // position holds at -94.
        Assert.Equal(0f, t.Scale.X);
        Advance(0.625); // 1.75
        Assert.Equal(-1f, t.Scale.X);
        // Halfway through the flight back: -94 + 895 * 0.5 = 353.5.
        Assert.Equal(353.5f, t.LocalPosition.X);
        Advance(0.75); // 2.5: one loop done, back at the start of the next
        Assert.Equal(400f, t.LocalPosition.X);
        Assert.Equal(1f, t.Scale.X);
        // Three whole loops and half a second must give 153 again. That holds only if each loop
        // starts from 400, although the flight before it ended at 801.
        Advance(2.5 * 3 + 0.5); // a few loops later
        Assert.Equal(153f, t.LocalPosition.X);
        Assert.True(s.IsPlaying);

        // Stopped where it is, without completing.
        s.Kill();
        Advance(1);
        Assert.Equal(153f, t.LocalPosition.X);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Complete_applies_every_child_in_order_and_fires_the_callbacks_on_the_way()
    {
        var journal = new List<string>();
        var box = new Box { Value = 5 };
        var s = Tweens.Sequence()
            .Append(Tweens.To(box.Get, box.Set, 1, 1))
            .AppendCallback(() => journal.Add("middle:" + box.Value))
            .Append(Tweens.To(box.Get, box.Set, 3, 1))
            .OnComplete(() => journal.Add("done"));
        s.Complete();
        Assert.Equal(3f, box.Value);
        // The callback sees 1, so the first child was applied before it and the second only
        // afterwards.
        Assert.Equal(new[] { "middle:1", "done" }, journal);
    }

    [Fact]
    public void Goto_skips_callbacks_and_a_rewind_puts_shared_values_back_to_the_first_start()
    {
        var journal = new List<string>();
        var box = new Box { Value = 5 };
        var s = Tweens.Sequence()
            .Append(Tweens.To(box.Get, box.Set, 1, 1).SetEase(Ease.Linear))
            .AppendCallback(() => journal.Add("cb"))
            .Append(Tweens.To(box.Get, box.Set, 3, 1).SetEase(Ease.Linear))
            .SetAutoKill(false);
        // 1.5 is halfway through the second child. Its start is the 1 left by the first child, so
        // the first has to be applied before it: 1 + 2 * 0.5 = 2. The callback at 1.0 is passed
        // over in silence.
        s.Goto(1.5);
        Assert.Equal(2f, box.Value);
        Assert.Empty(journal);
        s.Goto(0.5);
        Assert.Equal(3f, box.Value);
        s.Rewind();
        // Both children write the same box, so a rewind has to finish on the start of the first,
        // 5, and not on the second's start, 1.
        Assert.Equal(5f, box.Value);
        s.Restart();
        Advance(2);
        Assert.Equal(3f, box.Value);
        Assert.Equal(new[] { "cb" }, journal);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_and_forth_and_callbacks_fire_once_per_loop()
    {
        var calls = 0;
        var box = new Box();
        var s = Tweens.Sequence()
            .Append(Tweens.To(box.Get, box.Set, 4, 1).SetEase(Ease.Linear))
            .InsertCallback(0, () => calls++)
            .SetLoops(3, LoopType.Yoyo);
        Advance(0.5);
        Assert.Equal(2f, box.Value);
        Advance(0.75); // 1.25: on the way back
        // A quarter into the way back: 4 * 0.75 = 3.
        Assert.Equal(3f, box.Value);
        Advance(1); // 2.25: forwards again
        Assert.Equal(1f, box.Value);
        Advance(0.75);
        Assert.Equal(4f, box.Value);
        Assert.False(s.IsActive);
        Assert.Equal(2, calls); // the forward loops (first and third) pass the callback
    }

    [Fact]
    public void A_restarting_sequence_of_callbacks_fires_them_every_loop()
    {
        var journal = new List<int>();
        var loop = 0;
        Tweens.Sequence()
            .AppendCallback(() => journal.Add(loop * 10))
            .AppendInterval(0.5f)
            .AppendCallback(() => journal.Add(loop * 10 + 1))
            .OnStepComplete(() => loop++)
            .SetLoops(3);
        Advance(2);
        Assert.Equal(new[] { 0, 1, 10, 11, 20, 21 }, journal);
    }

    [Fact]
    public void A_delay_sequence_completes_after_its_wait()
    {
        var done = 0;
        Tweens.Delay(0.5f).OnComplete(() => done++);
        Advance(0.375);
        Assert.Equal(0, done);
        Advance(0.125);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_sequence_is_fixed_once_started_and_its_children_cannot_be_driven_alone()
    {
        var box = new Box();
        var child = Tweens.To(box.Get, box.Set, 1, 1);
        var s = Tweens.Sequence().Append(child);
        Assert.True(child.IsNested);
        // The child already belongs to a sequence and cannot join a second one; adding a sequence
        // to itself is refused as well.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
        Frame();
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1));
        var other = new Box();
        var started = Tweens.To(other.Get, other.Set, 2, 1);
        Frame();
        // A tween that has begun to play by itself is refused too, so children have to be added
        // before their first frame.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(started));

        // Driving a nested child is logged and ignored, not thrown. The child stays active and
        // still reaches 1 when its sequence plays on.
        child.Kill();
        child.Pause();
        Assert.True(child.IsActive);
        Assert.Contains(Logs.Lines, l => l.Contains("inside a sequence"));
        Advance(1);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void An_endless_child_plays_one_loop_inside_a_sequence()
    {
        var box = new Box();
        var s = Tweens.Sequence().Append(Tweens.To(box.Get, box.Set, 1, 1).SetLoops(-1));
        // A child without an end would leave the sequence without a length, so it is cut to one
        // loop of 1 s and the change is logged.
        Assert.Equal(1f, s.Duration);
        Assert.Contains(Logs.Lines, l => l.Contains("endless tween inside a sequence"));
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent()
    {
        var box = new Box();
        var inner = Tweens.Sequence()
            .Append(Tweens.To(box.Get, box.Set, 2, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(box.Get, box.Set, 0, 0.5f).SetEase(Ease.Linear));
        var outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner).SetLoops(2);
        // The interval of 0.5 plus the inner sequence of 1 gives 1.5 for one loop of the outer
        // one.
        Assert.Equal(1.5f, outer.Duration);
        Advance(0.75);
        Assert.Equal(1f, box.Value);
        Advance(0.5);
        // At 1.25 the inner sequence is at 0.75, halfway from 2 back to 0. The same 1 was seen at
        // 0.75, but on the way up.
        Assert.Equal(1f, box.Value);
        Advance(1.25); // 2.5: second loop, inner at 0.5
        Assert.Equal(2f, box.Value);
        Advance(0.5);
        Assert.Equal(0f, box.Value);
        Assert.False(outer.IsActive);
    }
}
