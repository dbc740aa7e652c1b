/*
 * Checks the tween service as a whole: how the game app provides it, the shortcut methods that
 * start tweens on components, control by target, id or all at once, and the cost of a frame. The
 * first test runs on a headless host; the others step the bare world inherited from TweenWorld.
 * Counts such as ActiveCount hold because xUnit builds a new instance, and so a new world, for
 * each test.
 */
using System.Numerics;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;
using Xunit.Abstractions;

namespace TwistEndings.Runtime.Tests.Tweening;

public class TweenServiceTests : TweenWorld
{
    private readonly ITestOutputHelper _output;

    public TweenServiceTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_game_app_runs_one_tween_service_in_the_tweens_phase()
    {
        using var host = new HeadlessHost(contentRoot: TestContent.Root);
        var service = host.App.Tweens;
        // The world, its extension method and the container must hand out the app's own instance;
        // a tween started on a second one would not show in this one's counts.
        Assert.Same(service, host.World.Service<TweenService>());
        Assert.Same(service, host.World.Tweens());
        Assert.Same(service, host.World.RootContainer.Resolve<TweenService>());
        Assert.Equal(FramePhase.Tweens, service.Phase);

        var obj = new GameObject(host.World, "Panel");
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.DOFade(1, 1); // the default ease
        host.AdvanceSeconds(0.5);
        // Half way through, a linear fade would stand at 0.5. About 0.75 fits a quadratic
        // ease-out: 1 - 0.5 * 0.5.
        Assert.InRange(group.Alpha, 0.74f, 0.76f);
        host.AdvanceSeconds(0.6);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Shortcuts_animate_their_properties()
    {
        var parent = Obj("Parent");
        parent.Transform.AnchoredPosition = new Vector2(100, 100);
        var obj = Obj("Obj", parent);
        var t = obj.Transform;
        var image = obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();
        var audio = obj.AddComponent<AudioSource>();
        image.Color = new Color(1, 1, 1, 1);

        t.DOMove(new Vector2(150, 150), 1);
        image.DOColor(new Color(0, 0, 1, 1), 1);
        image.DOFillAmount(0.25f, 1);
        group.DOFade(0.5f, 1);
        audio.DOFade(0, 1);
        t.DOScale(new Vector2(2, 3), 1);
        t.DORotate(-45, 1);
        Advance(1);
        Assert.Equal(new Vector2(150, 150), t.Position);
        // DOMove aims at a world position: 150 less the parent's 100 leaves 50 locally.
        Assert.Equal(new Vector2(50, 50), t.LocalPosition.AsVector2());
        Assert.Equal(new Color(0, 0, 1, 1), image.Color);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(0f, audio.Volume);
        Assert.Equal(new Vector2(2, 3), t.Scale);
        Assert.Equal(-45f, t.Rotation);

        // Each of these writes a single component, so two can share a property: x and y of the
        // position both arrive, red stays 0 and the y scale stays 3.
        t.DOLocalMoveX(-10, 0.5f);
        t.DOLocalMoveY(20, 0.5f);
        image.DOFade(0.25f, 0.5f);
        t.DOScaleX(1, 0.5f);
        Advance(0.5);
        Assert.Equal(new Vector3(-10, 20, 0), t.LocalPosition);
        Assert.Equal(0.25f, image.Color.A);
        Assert.Equal(0f, image.Color.R);
        Assert.Equal(new Vector2(1, 3), t.Scale);

        t.DOAnchorPosX(5, 0.5f);
        t.DOMoveY(200, 0.5f);
        Advance(0.5);
        Assert.Equal(5f, t.AnchoredPosition.X);
        Assert.Equal(200f, t.Position.Y);
    }

    [Fact]
    public void Kill_complete_pause_and_play_by_target_or_id()
    {
        var a = Obj("A");
        var b = Obj("B");
        var image = a.AddComponent<Image>();
        var moveA = a.Transform.DOLocalMoveX(100, 1);
        var fadeA = image.DOFade(0, 1);
        var moveB = b.Transform.DOLocalMoveX(100, 1).SetId("intro");
        var box = new Box();
        var free = Tweens.To(box.Get, box.Set, 1, 1).SetId("intro");

        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(2, Tweens.TweensOf(a).Count);
        // Naming a component ends only that component's tweens: the move goes, the image's fade on
        // the same object stays.
        Assert.Equal(1, Tweens.Kill(a.Transform));
        Assert.False(moveA.IsActive);
        Assert.True(fadeA.IsActive);
        Assert.Equal(1, Tweens.Kill(a)); // a scene object answers for its components' tweens too
        Assert.False(fadeA.IsActive);

        // The id spans targets: b's move and the free getter/setter tween, which has no scene
        // object.
        Assert.Equal(2, Tweens.Pause("intro"));
        // A paused tween does not count as tweening, though Play can still find it by id.
        Assert.False(Tweens.IsTweening("intro"));
        Assert.Equal(2, Tweens.Play("intro"));
        Assert.Equal(2, Tweens.Complete("intro"));
        Assert.Equal(100f, b.Transform.LocalPosition.X);
        Assert.Equal(1f, box.Value);
        Assert.False(moveB.IsActive);
        Assert.False(free.IsActive);
        Assert.Equal(0, Tweens.Kill("nothing"));
    }

    [Fact]
    public void Stop_all_and_complete_all()
    {
        var boxes = Enumerable.Range(0, 4).Select(_ => new Box()).ToArray();
        foreach (var b in boxes) Tweens.To(b.Get, b.Set, 1, 1);
        Tweens.Sequence().Append(Tweens.To(boxes[0].Get, boxes[0].Set, 5, 1)).SetLoops(-1);
        // Four single tweens and the sequence make 5; the tween appended to the sequence is not
        // counted by itself.
        Assert.Equal(5, Tweens.ActiveCount);
        Assert.Equal(5, Tweens.PauseAll());
        Assert.Equal(0, Tweens.PlayingCount);
        Assert.Equal(5, Tweens.PlayAll());
        Advance(0.25);
        // Taken before the kill, so the later comparison shows both that killing does not move a
        // value and that no later frame writes one.
        var values = boxes.Select(b => b.Value).ToArray();
        Assert.Equal(5, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
        Advance(1);
        Assert.Equal(values, boxes.Select(b => b.Value).ToArray());

        foreach (var b in boxes) Tweens.To(b.Get, b.Set, 2, 1);
        Assert.Equal(4, Tweens.KillAll(complete: true));
        // With complete: true each value jumps to its end before the tween goes, without a frame
        // in between.
        Assert.All(boxes, b => Assert.Equal(2f, b.Value));
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_starts_on_the_next_frame()
    {
        var box = new Box();
        Tweener<float>? next = null;
        Tweens.To(box.Get, box.Set, 1, 0).OnComplete(() => next = Tweens.To(box.Get, box.Set, 0, 0));
        Frame();
        Assert.NotNull(next);
        // Both tweens last 0 s, so had the new one run in the same frame the value would already
        // be 0.
        Assert.Equal(1f, box.Value);
        Frame();
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void Steady_frames_with_running_tweens_allocate_nothing()
    {
        var objects = new List<GameObject>();
        for (var i = 0; i < 50; i++)
        {
            var o = Obj("O" + i);
            o.AddComponent<Image>();
            o.AddComponent<CanvasGroup>();
            objects.Add(o);
        }
        // 200 running tweens: moves, fades, colours, shakes and looping sequences, most of them endless.
        for (var i = 0; i < 50; i++)
        {
            var o = objects[i];
            var t = o.Transform;
            t.DOLocalMove(new Vector3(i, 2 * i, 0), 3).SetLoops(-1, LoopType.Yoyo);
            o.GetComponent<Image>()!.DOColor(Color.Red, 2).SetLoops(-1);
            if (i % 2 == 0) o.GetComponent<CanvasGroup>()!.DOFade(0, 1.5f).SetLoops(-1, LoopType.Yoyo);
            else t.DOShakePosition(100, 5f, 10, 90).SetLoops(-1);
            Tweens.Sequence()
                .Append(t.DOScaleX(-1, 0.3f))
                .AppendInterval(0.2f)
                .AppendCallback(() => { })
                .Append(t.DOScaleX(1, 0.3f))
                .Join(t.DORotate(90, 0.3f))
                .SetLoops(-1);
        }
        // Four per object: the move, the colour, a fade or a shake, and the sequence, whose inner
        // tweens do not count.
        Assert.Equal(200, Tweens.ActiveCount);

        for (var i = 0; i < 120; i++) Frame(1f / 60f); // warm up: every path has run
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. The measured frames run from 2 s to about 3.67 s, which includes the 3 s moves
        // turning round.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Written after the measurement, because building this string allocates.
        _output.WriteLine($"100 frames of 200 running tweens allocated {allocated} bytes");
        Assert.Equal(200, Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}

internal static class VectorTestExtensions
{
    /// <summary>
    /// Drops z, so that a local position can be compared with a 2D value.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
