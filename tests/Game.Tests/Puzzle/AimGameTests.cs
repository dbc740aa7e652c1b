/*
 * Plays the flying-dodo photo level frame by frame and checks flight, rider, shutter and
 * viewfinder. Each test gets a fresh PuzzleWorld without a bag, and Dispose tears it down. The
 * first tests read positions off the running tweens, so they depend on elapsed clock time; the
 * shutter tests tap and let the level settle before looking at which result node is shown. The
 * last test stops the flight and places dodo and square by hand, so that it exercises the bounds
 * check alone.
 */
using System.Numerics;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The birdwatcher: the flying dodo, its rider, the shutter and the viewfinder check.</summary>
public class AimGameTests : IDisposable
{
    private readonly PuzzleWorld _w = new("AimLevel", withBag: false);

    public void Dispose() => _w.Dispose();

    private Runtime.RectTransform Dodo => _w.Get("Sky/Dodo").Transform;

    [Fact]
    public void The_dodo_flies_at_an_even_speed_turns_round_at_each_end_and_keeps_going()
    {
        var fly = _w.Get("Sky/Dodo").GetComponent<g6_fly>()!;
        // The flight is already under way when the test starts, so its elapsed time is subtracted
        // to make At() count from the start of the flight.
        var start = _w.World.Clock.Time - fly.s!.Elapsed;
        double At() => _w.World.Clock.Time - start;
        var xs = new List<(double T, float X)>();
        while (At() < 0.9) { _w.Host.Step(); xs.Add((At(), Dodo.LocalPosition.X)); }
        // Neighbouring samples are paired, and each distance is divided by its own time gap, so
        // uneven frame lengths don't disturb the speed.
        var speeds = xs.Zip(xs.Skip(1), (a, b) => (b.X - a.X) / (b.T - a.T)).ToList();
        Assert.All(speeds, v => Assert.InRange(v, speeds[0] - 1, speeds[0] + 1));
        Assert.True(speeds[0] < 0);

        _w.Host.RunUntil(() => At() >= 1.15, 60, "the turn");
        // A scale strictly between -1 and 1 means the sample fell inside the turn, during which
        // the dodo must hold its place at LeftX.
        Assert.InRange(Dodo.Scale.X, -0.99f, 0.99f);
        Assert.Equal(g6_fly.LeftX, Dodo.LocalPosition.X);
        _w.Host.RunUntil(() => At() >= 2.3, 120, "the flight back");
        Assert.Equal(g6_fly.RightX, Dodo.LocalPosition.X);
        Assert.Equal(-1, Dodo.Scale.X, 3);
        _w.Host.RunUntil(() => At() >= 3.0, 60, "the second lap");
        Assert.Equal(1, Dodo.Scale.X);
        Assert.True(Dodo.LocalPosition.X < g6_fly.RightX);
    }

    [Fact]
    public void The_chick_turns_with_the_dodo_and_changes_sides_a_frame_later_and_shows_after_a_tenth_of_a_second()
    {
        var chick = _w.Get("Sky/Chick");
        var image = chick.GetComponent<Runtime.UI.Image>()!;
        // Switching the chick off and on restarts its delay, whatever time passed while the level
        // loaded.
        chick.SetActive(false);
        chick.SetActive(true);
        Assert.False(image.Enabled);
        _w.Host.AdvanceSeconds(0.12);
        Assert.True(image.Enabled);

        _w.Host.RunUntil(() => Dodo.Scale.X < 0.5f, 120, "the dodo turns");
        for (var i = 0; i < 3; i++)
        {
            // the dodo's tweens run after the chick's update: the chick sees this frame's dodo as it is now
            var dodoScale = Dodo.Scale.X;
            var chickScale = chick.Transform.Scale.X;
            _w.Host.Step();
            Assert.Equal(dodoScale, chick.Transform.Scale.X);
            // The position uses the scale the chick had before this step, one frame behind its new
            // scale. If the dodo is at 0.4 and the chick at 0.6, the step leaves the chick at
            // scale 0.4 and x at SideOffset * 0.6.
            Assert.Equal(Xiajierxiedde.SideOffset * chickScale, chick.Transform.LocalPosition.X, 4);
            Assert.Equal(80, chick.Transform.LocalPosition.Y);
        }
    }

    [Fact]
    public void The_shutter_freezes_the_dodo_where_it_is_and_the_photo_asks_the_viewfinder()
    {
        _w.Host.AdvanceSeconds(0.1); // the dodo is still near the square
        _w.Tap("Shutter");
        var frozen = Dodo.LocalPosition;
        _w.Settle();
        _w.Host.AdvanceSeconds(2);

        Assert.Equal(frozen.X, Dodo.LocalPosition.X, 3);
        Assert.False(_w.World.Tweens().IsTweening(Dodo));
        Assert.True(_w.Shown("Scripts/GotIt"));
        Assert.False(_w.Shown("Scripts/Blurred"));
        Assert.Contains(_w.Host.Logs.Lines, l => l.StartsWith("准心(") && l.Contains("目标("));
    }

    [Fact]
    public void A_late_shot_misses()
    {
        _w.Host.AdvanceSeconds(0.9); // the dodo is far left of the square
        _w.Tap("Shutter");
        _w.Settle();
        Assert.True(_w.Shown("Scripts/Blurred"));
        Assert.False(_w.Shown("Scripts/GotIt"));
    }

    [Theory]
    // crosshair offset from the target, with tolerances 70 across and 60 up and down
    [InlineData(0f, 0f, true)]
    [InlineData(69.9f, 59.9f, true)]
    [InlineData(70f, 0f, false)]   // exactly at target x + x
    [InlineData(-70f, 0f, false)]
    [InlineData(0f, 60f, false)]
    [InlineData(0f, -60f, false)]
    public void The_viewfinder_check_holds_strictly_inside_its_bounds(float dx, float dy, bool inside)
    {
        // A running flight would overwrite the position set next. With the dodo at x 300, an
        // offset of 69.9 puts the square at 369.9, inside the limit of 370; an offset of 70 lands
        // on the limit and fails.
        _w.Get("Sky/Dodo").GetComponent<g6_fly>()!.Stop();
        Dodo.LocalPosition = new Vector3(300, 0, 0);
        _w.Get("Sky/Square").Transform.LocalPosition = new Vector3(300 + dx, dy, 0);

        Assert.Equal(inside, _w.Get("Scripts/Photo").GetComponent<miaoZhunCheck>()!.Check());
    }
}
