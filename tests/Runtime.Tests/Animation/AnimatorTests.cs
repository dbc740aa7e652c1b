/*
 * Checks how an Animator plays: track evaluation, looping, transitions, speed, clip events, and
 * what survives being turned off or hidden. Make builds a small inactive object tree, lets the
 * test fill in clips and transitions, then activates it, so the animator wakes fully set up.
 * Advance, or a direct Step, then moves the test's world on in fixed slices. The asserts read
 * transforms, images, the animator's own state, the probe's list or the captured log, and the
 * expected numbers follow from how many steps were taken.
 */
using System.Numerics;
using R3;
using TwistEndings.Runtime.Animation;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests.Animation;

/// <summary>Receives the clips' animation events.</summary>
public sealed class EventProbe : Component
{
    /// <summary>
    /// Entries keep the order of the calls, and a footstep's argument follows a colon, so one list
    /// comparison checks which events fired, in what order and with what argument.
    /// </summary>
    public readonly List<string> Heard = new();
    /// <summary>
    /// Reached by name: the clip events below carry "Footstep" and "Blink" as strings, so renaming
    /// a method here needs the same change there.
    /// </summary>
    public void Footstep(string side) => Heard.Add("Footstep:" + side);
    public void Blink() => Heard.Add("Blink");
}

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary floating point, so summed steps land on key times
    /// such as 0.25 and 0.5 without drift, which the exact comparisons below rely on.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly GameWorld _world = new(new ManualTimeProvider());
    private readonly MemoryLogSink _logs = new();

    private readonly IDisposable _capture;

    /// <summary>
    /// Field initialisers run first, so the world already exists when the capture starts. The
    /// unknown-state test later searches _logs for its messages.
    /// </summary>
    public AnimatorTests() => _capture = Log.Capture(_logs);

    public void Dispose()
    {
        // The capture ends before the world goes, so lines logged during the world's teardown are
        // not collected.
        _capture.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Turns seconds into whole steps: 0.25 gives 2 and 1.5 gives 12. A time of 0 gives none, which
    /// leaves the pose applied on waking.
    /// </summary>
    private void Advance(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Dt); i++) _world.Step(Dt);
    }

    /// <summary>A key whose scalar is <paramref name="v"/> and whose vector is (v, v, 0).</summary>
    private static Keyframe Key(float time, float v = 0, Ease ease = Ease.Linear) =>
        new() { Time = time, Value = new Vector3(v, v, 0), Float = v, Ease = ease };

    /// <summary>
    /// Without tracks, params passes an empty array. The clip then has a length but moves nothing,
    /// which is what the events test needs.
    /// </summary>
    private static AnimationClip Clip(string name, float duration, bool loop, params AnimationTrack[] tracks)
    {
        var clip = new AnimationClip { Name = name, Duration = duration, Loop = loop };
        clip.Tracks.AddRange(tracks);
        return clip;
    }

    /// <summary>
    /// Keys go in as given, without sorting. An empty path targets the animator's own object; any
    /// other path is looked up below it.
    /// </summary>
    private static AnimationTrack Track(AnimatedProperty p, string path, params Keyframe[] keys)
    {
        var t = new AnimationTrack { Property = p, Path = path };
        t.Keys.AddRange(keys);
        return t;
    }

    /// <summary>An animator object with a child "Arm" (image) and a child "Flag"; the animator is set up before it wakes.</summary>
    private (GameObject obj, Animator anim) Make(Action<Animator> setup)
    {
        // Inactive at first, so adding the Animator does not wake it. Otherwise it would wake
        // without clips and start its default state only at the next step, as the late-clips test
        // shows.
        var obj = new GameObject(_world, "Actor", active: false);
        var arm = new GameObject(_world, "Arm", obj);
        arm.AddComponent<Image>();
        // Flag sits under Pole, not directly under Actor, so reaching it takes the two-part path
        // "Pole/Flag".
        new GameObject(_world, "Flag", new GameObject(_world, "Pole", obj));
        var anim = obj.AddComponent<Animator>();
        setup(anim);
        // Wakes the animator with its setup complete, so the starting state and its pose at time 0
        // are in place before Make returns. A setup that sets no DefaultState but adds one clip
        // starts in that clip.
        obj.SetActive(true);
        return (obj, anim);
    }

    /// <summary>
    /// One pixel of four bytes is enough, since the tests compare sprites by reference.
    /// </summary>
    private static Sprite MakeSprite(string name) => new(name, new ImageData(1, 1, new byte[4]));

    /// <summary>
    /// The clip lasts 1 second, so with linear keys 0 and 8 the time 0.25 gives 2 and 0.75 gives 6.
    /// The fill row expects 0.5 because its last key is 1.
    /// </summary>
    public static TheoryData<AnimatedProperty, double, float> TrackTable => new()
    {
        // property, time, value read back (keys: 0 -> 0, 1 -> 8, eased keys are out-quad)
        { AnimatedProperty.LocalPositionX, 0.0, 0f },
        { AnimatedProperty.LocalPositionX, 0.25, 2f },
        { AnimatedProperty.LocalPositionY, 0.5, 4f },
        { AnimatedProperty.Rotation, 0.75, 6f },
        { AnimatedProperty.Alpha, 0.5, 4f },
        { AnimatedProperty.FillAmount, 0.5, 0.5f },
        { AnimatedProperty.LocalPosition, 0.5, 4f },
        { AnimatedProperty.AnchoredPosition, 0.25, 2f },
        { AnimatedProperty.Scale, 0.75, 6f },
        { AnimatedProperty.LocalPositionX, 2.0, 8f }, // holds the last key
    };

    /// <summary>
    /// Brings a property down to one float. Alpha is multiplied by 8 to fit the table, so 0.5 reads
    /// as 4. AnchoredPosition is read on Y, which works because vector keys carry the same number
    /// on X and Y. A property not listed gives NaN, which fails against the table's numbers.
    /// </summary>
    private static float Read(GameObject obj, AnimatedProperty p) => p switch
    {
        AnimatedProperty.LocalPositionX => obj.Transform.LocalPosition.X,
        AnimatedProperty.LocalPositionY => obj.Transform.LocalPosition.Y,
        AnimatedProperty.Rotation => obj.Transform.Rotation,
        AnimatedProperty.Alpha => obj.GetComponent<Image>()!.Color.A * 8,
        AnimatedProperty.FillAmount => obj.GetComponent<Image>()!.FillAmount,
        AnimatedProperty.LocalPosition => obj.Transform.LocalPosition.X,
        AnimatedProperty.AnchoredPosition => obj.Transform.AnchoredPosition.Y,
        AnimatedProperty.Scale => obj.Transform.Scale.X,
        _ => float.NaN,
    };

    [Theory]
    [MemberData(nameof(TrackTable))]
    public void Tracks_are_evaluated_from_the_clip_time(AnimatedProperty property, double time, float expected)
    {
        var scalarEnd = property switch { AnimatedProperty.Alpha => 1f, AnimatedProperty.FillAmount => 1f, _ => 8f };
        var (obj, _) = Make(a => a.Clips.Add(Clip("Idle", 1, false,
            Track(property, "Arm", Key(1, scalarEnd), Key(0)))));  // keys out of order on purpose
        // The rows at time 0 take no step here, so they check the pose applied on waking.
        Advance(time);
        Assert.Equal(expected, Read(obj.Find("Arm")!, property), 4);
    }

    /// <summary>
    /// One clip drives four kinds of track together. Colour and rotation blend between keys, while
    /// the sprite and the active flag switch over when a key is reached.
    /// </summary>
    [Fact]
    public void Eased_keys_colours_sprite_frames_and_active_flags()
    {
        Sprite s1 = MakeSprite("1"), s2 = MakeSprite("2"), s3 = MakeSprite("3");
        var colour = new AnimationTrack { Property = AnimatedProperty.Color, Path = "Arm" };
        colour.Keys.Add(new Keyframe { Time = 0, Color = new Color(0, 0, 0, 1) });
        colour.Keys.Add(new Keyframe { Time = 1, Color = new Color(1, 0, 0, 1) });
        var frames = new AnimationTrack { Property = AnimatedProperty.Sprite, Path = "Arm" };
        frames.Keys.Add(new Keyframe { Time = 0, Sprite = s1 });
        frames.Keys.Add(new Keyframe { Time = 0.25f, Sprite = s2 });
        frames.Keys.Add(new Keyframe { Time = 0.75f, Sprite = s3 });
        // The first key turns Flag off on waking, so the track must still reach an inactive object
        // to turn it on again at 0.5.
        var flag = new AnimationTrack { Property = AnimatedProperty.Active, Path = "Pole/Flag" };
        flag.Keys.Add(new Keyframe { Time = 0, Active = false });
        flag.Keys.Add(new Keyframe { Time = 0.5f, Active = true });
        var (obj, _) = Make(a => a.Clips.Add(Clip("Wave", 1, false,
            colour, frames, flag, Track(AnimatedProperty.Rotation, "", Key(0, 0, Ease.OutQuad), Key(1, 100)))));
        var arm = obj.Find("Arm")!.GetComponent<Image>()!;
        var flagObj = obj.Find("Pole/Flag")!;
        Assert.Same(s1, arm.Sprite); // the first pose is applied when the object wakes
        Assert.False(flagObj.ActiveSelf);
        Advance(0.25);
        Assert.Same(s2, arm.Sprite);
        // The ease on the earlier key shapes the span after it: out-quad at 0.25 is 1 - 0.75 *
        // 0.75 = 0.4375, and times 100 that is 43.75.
        Assert.Equal(43.75f, obj.Transform.Rotation, 3);
        Advance(0.25);
        Assert.True(flagObj.ActiveSelf);
        Assert.Equal(new Color(0.5f, 0, 0, 1), arm.Color);
        Advance(0.25);
        Assert.Same(s3, arm.Sprite);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose_and_reports_its_end_once()
    {
        var ended = new List<string>();
        var (obj, anim) = Make(a => a.Clips.Add(Clip("Pop", 0.5f, false, Track(AnimatedProperty.LocalPositionX, "", Key(0), Key(0.5f, 10)))));
        // Subscribing after Make misses no end, since the clip needs 0.5 seconds of steps to
        // finish.
        anim.ClipEnded.Subscribe(ended.Add);
        Assert.Equal("Pop", anim.CurrentState);
        Assert.True(anim.IsPlaying);
        Advance(0.25);
        Assert.Equal(0.5f, anim.NormalizedTime);
        // Brings the total to 1.25 seconds, well past the end at 0.5, so a repeated report or a
        // value beyond the last key would show.
        Advance(1);
        Assert.Equal(10f, obj.Transform.LocalPosition.X);
        Assert.Equal(new[] { "Pop" }, ended);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, anim.NormalizedTime);
    }

    [Fact]
    public void A_looping_clip_wraps_and_counts_its_loops()
    {
        var ended = 0;
        var (obj, anim) = Make(a => a.Clips.Add(Clip("Spin", 1, true, Track(AnimatedProperty.Rotation, "", Key(0), Key(1, 360)))));
        anim.ClipEnded.Subscribe(_ => ended++);
        // On a clip of 1 second this is two full loops and a quarter: rotation 360 * 0.25 = 90 and
        // two end reports. NormalizedTime keeps the whole loops, so it is 2.25 and not 0.25.
        Advance(2.25);
        Assert.Equal(90f, obj.Transform.Rotation);
        Assert.Equal(2.25f, anim.NormalizedTime);
        Assert.Equal(2, ended);
        Assert.True(anim.IsPlaying);
    }

    /// <summary>
    /// Each clip has its own X values, so the position tells which one plays: 1 in Idle, 2 to 3 in
    /// Jump, 4 in Fall. The order of the clips matters as well, because a later test reaches Fall
    /// as Clips[2].
    /// </summary>
    private static void TwoStates(Animator a)
    {
        a.Clips.Add(Clip("Idle", 1, true, Track(AnimatedProperty.LocalPositionX, "", Key(0, 1), Key(1, 1))));
        a.Clips.Add(Clip("Jump", 0.5f, false, Track(AnimatedProperty.LocalPositionX, "", Key(0, 2), Key(0.5f, 3))));
        a.Clips.Add(Clip("Fall", 1, false, Track(AnimatedProperty.LocalPositionX, "", Key(0, 4), Key(1, 4))));
        a.Transitions.Add(new AnimatorTransition { From = "Idle", Trigger = "jump", To = "Jump" });
        a.Transitions.Add(new AnimatorTransition { From = "Jump", Trigger = "", To = "Fall" }); // at the end of Jump
        a.Transitions.Add(new AnimatorTransition { From = "*", Trigger = "reset", To = "Idle" });
        a.DefaultState = "Idle";
    }

    [Fact]
    public void Triggers_take_transitions_and_clips_without_trigger_move_on_at_their_end()
    {
        var (obj, anim) = Make(TwoStates);
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetTrigger("jump");
        Assert.Equal("Idle", anim.CurrentState); // taken in the next update
        Advance(Dt);
        Assert.Equal("Jump", anim.CurrentState);
        // X is Jump's first key: the step that takes the transition shows the new clip at its
        // start. Advancing it by Dt as well would give 2.25.
        Assert.Equal(2f, obj.Transform.LocalPosition.X);
        // Taking the transition uses the trigger up.
        Assert.False(anim.IsTriggerSet("jump"));
        // Four steps bring Jump to its end at 0.5, and the transition with the empty trigger leads
        // into Fall within the last of them.
        Advance(0.5);
        Assert.Equal("Fall", anim.CurrentState);
        Assert.Equal(4f, obj.Transform.LocalPosition.X);

        anim.SetTrigger("reset"); // from any state
        Advance(Dt);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void A_trigger_with_no_way_out_of_the_current_state_waits_until_one_opens()
    {
        var (_, anim) = Make(TwoStates);
        // The jump transition starts from Idle only, so in Fall the trigger finds no way out and
        // stays set until Play returns to Idle.
        anim.Play("Fall");
        anim.SetTrigger("jump");
        Advance(0.5);
        Assert.Equal("Fall", anim.CurrentState);
        Assert.True(anim.IsTriggerSet("jump"));
        anim.Play("Idle");
        Advance(Dt);
        Assert.Equal("Jump", anim.CurrentState);

        // The same route again, but the trigger is cleared before Idle opens the way, so the next
        // step has nothing to take.
        anim.Play("Fall");
        anim.SetTrigger("jump");
        anim.ResetTrigger("jump");
        anim.Play("Idle");
        Advance(Dt);
        Assert.Equal("Idle", anim.CurrentState);
    }

    /// <summary>
    /// The Idle transition is put first in the list and the any-state one last, so list order alone
    /// would lead to Jump. An empty From counts as any state, like the star.
    /// </summary>
    [Fact]
    public void Any_state_transitions_come_first()
    {
        var (_, anim) = Make(a =>
        {
            TwoStates(a);
            a.Transitions.Insert(0, new AnimatorTransition { From = "Idle", Trigger = "go", To = "Jump" });
            a.Transitions.Add(new AnimatorTransition { From = "", Trigger = "go", To = "Fall" });
        });
        anim.SetTrigger("go");
        Advance(Dt);
        Assert.Equal("Fall", anim.CurrentState);
    }

    /// <summary>
    /// Clip time is seconds times speed: 1 * 0.5, 2 * 0.25 and 0.5 * 1 all reach the middle of the
    /// clip, where X is 5. Speed 0 stays on the first key and counts as not playing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5, 5f, true)]
    [InlineData(2f, 0.25, 5f, true)]
    [InlineData(0.5f, 1.0, 5f, true)]
    [InlineData(0f, 1.0, 0f, false)]
    public void Speed_scales_playback(float speed, double seconds, float x, bool playing)
    {
        var (obj, anim) = Make(a =>
        {
            a.Speed = speed;
            a.Clips.Add(Clip("Walk", 1, true, Track(AnimatedProperty.LocalPositionX, "", Key(0), Key(1, 10))));
        });
        Advance(seconds);
        Assert.Equal(x, obj.Transform.LocalPosition.X);
        Assert.Equal(playing, anim.IsPlaying);
    }

    [Fact]
    public void Turning_the_component_off_freezes_it_and_hiding_the_object_restarts_it()
    {
        var (obj, anim) = Make(TwoStates);
        anim.Play("Fall");
        // Changes the clip while it plays: Fall's X now runs from 4 to 8, so 0.5 seconds give 6.
        // Float alone is enough because a single-axis track reads the scalar, not the vector.
        anim.Clips[2].Tracks[0].Keys[1].Float = 8;
        Advance(0.5);
        Assert.Equal(6f, obj.Transform.LocalPosition.X);

        anim.Enabled = false;
        Assert.False(anim.IsPlaying);
        // These 0.25 seconds must not count. After enabling again, another 0.25 brings the clip to
        // 0.75 and X to 7; had time run on, X would be 8.
        Advance(0.25);
        Assert.Equal(6f, obj.Transform.LocalPosition.X);
        anim.Enabled = true;
        Advance(0.25);
        Assert.Equal("Fall", anim.CurrentState);
        Assert.Equal(7f, obj.Transform.LocalPosition.X);

        // No step follows, so the default state and its pose must be back as soon as the object is
        // active.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(1f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Keep_state_on_disable_keeps_the_state_through_hiding()
    {
        var (obj, anim) = Make(a => { TwoStates(a); a.KeepStateOnDisable = true; });
        // Fall lasts 1 second, so 0.5 means the same in seconds and as a fraction of the clip.
        anim.Play("Fall", 0.5f);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal("Fall", anim.CurrentState);
        Assert.Equal(0.5f, anim.NormalizedTime);
    }

    [Fact]
    public void Clip_events_send_messages_to_the_object_as_playback_passes_them()
    {
        EventProbe? probe = null;
        var (_, anim) = Make(a =>
        {
            // Added while the object is still inactive, so the probe is there for the event at
            // time 0.
            probe = a.GameObject.AddComponent<EventProbe>();
            var clip = Clip("Walk", 1, true);
            clip.Events.Add(new AnimationEvent { Time = 0, Function = "Blink" });
            clip.Events.Add(new AnimationEvent { Time = 0.5f, Function = "Footstep", Argument = "left" });
            clip.Events.Add(new AnimationEvent { Time = 1f, Function = "Footstep", Argument = "right" });
            a.Clips.Add(clip);
        });
        // At the loop's seam the event at the clip's end comes before the one at time 0 of the
        // next round. The second "left" falls exactly on 1.5, so a step includes the events at its
        // own end time.
        Advance(1.5);
        Assert.Equal(new[] { "Blink", "Footstep:left", "Footstep:right", "Blink", "Footstep:left" }, probe!.Heard);
    }

    [Fact]
    public void An_animator_given_its_clips_after_it_woke_starts_its_default_state_at_its_next_update()
    {
        // Active from the start, so the animator wakes as it is added, with no clips and an empty
        // state name.
        var obj = new GameObject(_world, "Late");
        var anim = obj.AddComponent<Animator>();
        Assert.Equal("", anim.CurrentState);
        anim.Clips.Add(Clip("Idle", 1, true, Track(AnimatedProperty.LocalPositionX, "", Key(0, 3), Key(1, 3))));
        Advance(Dt);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(3f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Playing_an_unknown_state_or_animating_a_missing_child_is_reported_and_harmless()
    {
        var (_, anim) = Make(a => a.Clips.Add(Clip("Idle", 1, false, Track(AnimatedProperty.Rotation, "Nope/Gone", Key(0), Key(1, 5)))));
        // An unknown name leaves the current state alone: Idle goes on and only the log tells of
        // the request.
        anim.Play("Dance");
        Advance(1);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Contains(_logs.Lines, l => l.Contains("no state 'Dance'"));
        Assert.Contains(_logs.Lines, l => l.Contains("'Nope/Gone', which does not exist"));
    }

    [Fact]
    public void Steady_frames_of_playing_animators_allocate_nothing()
    {
        var animators = new List<Animator>();
        for (var i = 0; i < 50; i++)
        {
            var (_, anim) = Make(a =>
            {
                // Spin matches only the star transition, and no trigger is set, so the measured
                // frames check transitions without taking one.
                TwoStates(a);
                a.Clips.Add(Clip("Spin", 0.7f, true,
                    Track(AnimatedProperty.Rotation, "Arm", Key(0), Key(0.7f, 360)),
                    Track(AnimatedProperty.Alpha, "Arm", Key(0, 1), Key(0.35f, 0), Key(0.7f, 1)),
                    Track(AnimatedProperty.Scale, "", Key(0, 1), Key(0.7f, 2))));
                a.DefaultState = "Spin";
            });
            animators.Add(anim);
        }
        // One second of warm-up passes Spin's loop point at 0.7, so costs paid once, on the first
        // frames or the first wrap, fall before the measurement. The 100 measured steps, about
        // 1.67 seconds, cross the loop point twice more.
        for (var i = 0; i < 60; i++) _world.Step(1f / 60f);
        // Counts this thread's allocations only, so work moved to another thread would not show up
        // here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) _world.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Animators that had stopped could pass the allocation check too, so this makes sure they
        // were really playing.
        Assert.All(animators, a => Assert.True(a.IsPlaying));
    }
}
