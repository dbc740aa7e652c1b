/*
 * Checks the animation component through its life: the tween is built on the first frame, or by an
 * operation called before it, then played, rewound, killed and replayed. Place sets up one
 * standard move that a test may edit, the tests step the world inherited from TweenWorld, and X
 * reads the outcome. The frame that builds the tween adds no time to it, so after Frame() the
 * clock counts from zero: 0.5 s of delay, then 80 units over 1 s. Steps of 1/8 s keep the float
 * comparisons exact.
 */
using System.Numerics;
using R3;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests.Tweening;

public class TweenAnimationTests : TweenWorld
{
    /// <summary>A local x move from 0 to 80 over 1 s after a 0.5 s delay, linear, like a scene would place it.</summary>
    private (GameObject obj, TweenAnimation anim) Place(bool autoPlay = true, bool autoKill = true, Action<TweenAnimation>? edit = null)
    {
        // Created inactive so that the fields are in place before the component goes live; edit
        // runs after the defaults and so overrides them.
        var obj = new GameObject(World, "Animated", active: false);
        var anim = obj.AddComponent<TweenAnimation>();
        anim.AnimationType = TweenAnimationType.LocalMoveX;
        anim.EndFloat = 80;
        anim.Duration = 1;
        anim.Delay = 0.5f;
        anim.Ease = Ease.Linear;
        anim.AutoPlay = autoPlay;
        anim.AutoKill = autoKill;
        edit?.Invoke(anim);
        obj.SetActive(true);
        return (obj, anim);
    }

    private static float X(GameObject o) => o.Transform.LocalPosition.X;

    [Fact]
    public void An_auto_playing_animation_plays_from_its_first_frame_and_reports_its_completion()
    {
        var (obj, anim) = Place();
        var stream = 0;
        var wired = 0;
        anim.Completed.Subscribe(_ => stream++);
        anim.OnComplete.AddListener(() => wired++);
        Assert.Equal(0.5f, anim.Delay);
        Assert.Equal(1f, anim.Duration);
        Assert.Null(anim.Tween);
        Frame(); // its first frame: built and playing
        Assert.True(anim.IsPlaying);
        Advance(1.0);
        // 1.0 s less the 0.5 s delay is half of the move: 80 * 0.5 = 40. Were the building frame's
        // 1/8 s counted too, x would be 50.
        Assert.Equal(40f, X(obj));
        Advance(0.5);
        Assert.Equal(80f, X(obj));
        Assert.Equal((1, 1), (stream, wired));
    }

    [Fact]
    public void An_animation_without_auto_play_waits_paused_until_told()
    {
        var (obj, anim) = Place(autoPlay: false);
        Advance(2);
        Assert.NotNull(anim.Tween);
        Assert.False(anim.IsPlaying);
        // The 2 s waited exceed delay and move together (1.5 s), so x at 0 shows that a paused
        // tween gathers no time.
        Assert.Equal(0f, X(obj));
        anim.PlayForward();
        Advance(1.5);
        Assert.Equal(80f, X(obj));
        Assert.True(anim.IsComplete);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; a less accessible type there
    /// would not compile.
    /// </summary>
    public enum Op { Rewind, PlayForward, PlayBackwards, Restart, Kill, Complete }

    /// <summary>
    /// In the second after the operation, PlayForward covers the remaining 40 in 0.5 s and
    /// PlayBackwards returns to 0 in 0.5 s, so neither is playing at the end. Restart goes through
    /// the 0.5 s delay again, then moves for 0.5 s: x is 40 and it is still playing.
    /// </summary>
    public static TheoryData<Op, bool, float, float, bool> Operations => new()
    {
        // operation at 40 (1 s in), auto-kill, x right after, x one second later, playing after
        { Op.Rewind, true, 0, 0, false },
        { Op.PlayForward, true, 40, 80, false },
        { Op.PlayBackwards, true, 40, 0, false },
        { Op.Restart, true, 0, 40, true },
        { Op.Kill, true, 40, 40, false },
        { Op.Complete, true, 80, 80, false },
        { Op.Rewind, false, 0, 0, false },
        { Op.PlayBackwards, false, 40, 0, false },
        { Op.Restart, false, 0, 40, true },
    };

    private static void Run(TweenAnimation anim, Op op)
    {
        switch (op)
        {
            case Op.Rewind: anim.Rewind(); break;
            case Op.PlayForward: anim.PlayForward(); break;
            case Op.PlayBackwards: anim.PlayBackwards(); break;
            case Op.Restart: anim.Restart(); break;
            case Op.Kill: anim.Kill(); break;
            case Op.Complete: anim.Complete(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operations_part_way_through(Op op, bool autoKill, float xNow, float xLater, bool playingLater)
    {
        var (obj, anim) = Place(autoKill: autoKill);
        Frame();
        Advance(1.0);
        Assert.Equal(40f, X(obj));
        Run(anim, op);
        // Read before another step, so the operation itself has to place the object, not the next
        // frame.
        Assert.Equal(xNow, X(obj));
        Advance(1.0);
        Assert.Equal(xLater, X(obj));
        Assert.Equal(playingLater, anim.IsPlaying);
    }

    /// <summary>
    /// A replay keeps the start value of the first run. The object stands at 80 when the tween
    /// ends, yet Rewind and Restart put it at 0, and PlayBackwards travels from 80 down to 0.
    /// </summary>
    [Theory]
    [InlineData(Op.Rewind, 0f, 0f)]
    [InlineData(Op.PlayBackwards, 80f, 0f)]
    [InlineData(Op.Restart, 0f, 40f)]
    [InlineData(Op.Complete, 80f, 80f)]
    public void Operations_still_work_after_the_tween_was_auto_killed_or_killed(Op op, float xNow, float xLater)
    {
        var (obj, anim) = Place();
        Frame();
        Advance(1.5);
        Assert.False(anim.Tween!.IsActive); // auto-killed on completion
        Run(anim, op);
        Assert.Equal(xNow, X(obj));
        Advance(1.0);
        Assert.Equal(xLater, X(obj));

        // The operations above leave the tween in different states (Restart still playing, Rewind
        // at its start); Kill brings them to the same one before the replay.
        anim.Kill();
        anim.Restart();
        Advance(1.5);
        Assert.Equal(80f, X(obj)); // replays the same animation, from the first start value
    }

    [Fact]
    public void Forward_as_rewind_then_play_replays_each_time()
    {
        var (obj, anim) = Place();
        var completions = 0;
        anim.Completed.Subscribe(_ => completions++);
        Frame();
        for (var round = 0; round < 3; round++)
        {
            // The first round rewinds a live tween, the later ones a tween that was auto-killed at
            // 80. The delay counts again each round, hence 40 after 1.0 s.
            anim.Rewind();
            anim.PlayForward();
            Advance(1.0);
            Assert.Equal(40f, X(obj));
            Advance(0.5);
            Assert.Equal(80f, X(obj));
        }
        Assert.Equal(3, completions);
    }

    [Fact]
    public void Operations_before_the_first_frame_build_the_tween_on_the_spot()
    {
        var (obj, anim) = Place(autoPlay: false);
        anim.Complete();
        Assert.Equal(80f, X(obj));
        // The first frame must not build a second tween or reset the one Complete() already ended,
        // or x would fall back to 0.
        Frame();
        Assert.Equal(80f, X(obj));
    }

    [Fact]
    public void A_from_animation_starts_at_the_given_value_and_comes_back()
    {
        var (obj, anim) = Place(autoPlay: false, edit: a =>
        {
            a.AnimationType = TweenAnimationType.Scale;
            a.EndValue = new Vector3(0, 0, 0);
            a.IsFrom = true;
            a.Delay = 0;
        });
        Frame();
        // With IsFrom set, EndValue is where the animation starts and the object's own scale is
        // where it ends. The start is applied when the tween is built, even though it is paused.
        Assert.Equal(Vector2.Zero, obj.Transform.Scale);
        anim.PlayForward();
        Advance(1);
        Assert.Equal(Vector2.One, obj.Transform.Scale);
        anim.Kill();
        anim.Rewind();
        Assert.Equal(Vector2.Zero, obj.Transform.Scale);
    }

    [Fact]
    public void Relative_moves_add_to_where_the_object_stands()
    {
        var (obj, _) = Place(edit: a =>
        {
            a.AnimationType = TweenAnimationType.LocalMove;
            a.EndValue = new Vector3(10, -10, 0);
            a.IsRelative = true;
            a.Delay = 0;
        });
        // Moved after activation but before the first frame: the start is read when the tween is
        // built, so (5, 5) + (10, -10) gives (15, -5).
        obj.Transform.LocalPosition = new Vector3(5, 5, 0);
        Frame();
        Advance(1);
        Assert.Equal(new Vector3(15, -5, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_fade_picks_the_fade_group_then_the_graphic_then_the_audio_source()
    {
        var (withGroup, _) = Place(edit: a => { a.AnimationType = TweenAnimationType.Fade; a.EndFloat = 0.5f; a.Delay = 0; a.Target = null; });
        // The component is placed before its siblings are added; the tween is built at its first frame.
        var group = withGroup.AddComponent<CanvasGroup>();
        var image = withGroup.AddComponent<Image>();
        var (withImage, _) = Place(edit: a => { a.AnimationType = TweenAnimationType.Fade; a.EndFloat = 0.5f; a.Delay = 0; });
        var image2 = withImage.AddComponent<Image>();
        var (withAudio, _) = Place(edit: a => { a.AnimationType = TweenAnimationType.Fade; a.EndFloat = 0.5f; a.Delay = 0; });
        var audio = withAudio.AddComponent<AudioSource>();
        Frame();
        Advance(1);
        Assert.Equal(0.5f, group.Alpha);
        // The group on the same object was picked, so the image keeps its full alpha.
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(0.5f, image2.Color.A);
        Assert.Equal(0.5f, audio.Volume);
    }

    [Fact]
    public void A_target_object_is_animated_instead_of_its_own()
    {
        var other = Obj("Other");
        var (obj, _) = Place(edit: a => { a.Target = other; a.Delay = 0; });
        Frame();
        Advance(1);
        Assert.Equal(80f, X(other));
        Assert.Equal(0f, X(obj));
    }

    [Fact]
    public void A_target_that_is_gone_is_not_replaced_by_the_own_object()
    {
        var other = Obj("Other");
        var (obj, anim) = Place(autoPlay: false, edit: a => a.Target = other);
        // Destroyed before the first frame, so the tween has yet to be built when the target is
        // already gone. A target left null means the own object; a destroyed one means no tween at
        // all, not even on Restart().
        GameObject.Destroy(other);
        Frame();
        anim.Restart();
        Advance(2);
        Assert.Equal(0f, X(obj));
        Assert.Null(anim.Tween);
    }

    [Fact]
    public void An_animation_with_nothing_to_animate_says_so_and_does_nothing()
    {
        // Fill needs something to fill, and this object has no image.
        var (obj, anim) = Place(edit: a => a.AnimationType = TweenAnimationType.Fill);
        Frame();
        anim.Restart();
        anim.Complete();
        anim.Kill();
        Assert.Null(anim.Tween);
        // The frame and the three operations all meet the missing target, yet the message is
        // logged once.
        Assert.Single(Logs.Lines, l => l.Contains("nothing to animate") && l.Contains("Fill"));
    }

    [Fact]
    public void Shakes_loops_and_ids_come_from_the_fields()
    {
        var (obj, anim) = Place(edit: a =>
        {
            a.AnimationType = TweenAnimationType.ShakePosition;
            a.EndValue = new Vector3(10, 50, 0);
            a.Duration = 2;
            a.Delay = 0;
            a.Loops = 2;
            a.LoopType = LoopType.Restart;
            a.Id = "shake";
        });
        Frame();
        Assert.Equal(2, anim.Tween!.Loops);
        Assert.Equal("shake", anim.Tween.Id);
        Advance(1);
        Assert.NotEqual(0f, X(obj));
        // One tween is found by its id because it is still running, 1 s into the first of two 2 s
        // loops.
        Assert.Equal(1, Tweens.Kill("shake"));
    }

    [Fact]
    public void Destroying_the_object_stops_the_animation_and_ends_its_completed_stream()
    {
        var (obj, anim) = Place();
        var ended = false;
        anim.Completed.Subscribe(_ => { }, _ => ended = true);
        Frame();
        Advance(0.75);
        // Taken while the animation is part way (0.75 s, x at 20), so that its end reason can be
        // read after the object is gone.
        var tween = anim.Tween!;
        GameObject.Destroy(obj);
        Frame();
        Assert.True(ended);
        Assert.Equal(TweenEnd.TargetDestroyed, tween.EndReason);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
