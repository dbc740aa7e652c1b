/*
 * Plays the mashing mini-game on a fixture level by tapping the pig and the plug, and checks the
 * fill value jdv, the press gate iscan and the pose objects. A press adds about 0.2 and closes the
 * gate for half a second while the bar sinks slowly. A full bar means an overload and a long drain
 * while the plug is in, and a win once isgw is set by pulling it. Tests advance simulated time by
 * hand, so their waits follow these durations.
 */
using System.Numerics;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The button-mashing bar, pressed with the real pointer.</summary>
public class MashGameTests : IDisposable
{
    /// <summary>
    /// The level has no bag or pager, so the Bag, Pager and Popup properties of this world would
    /// throw.
    /// </summary>
    private readonly PuzzleWorld _w = new("MashLevel", withBag: false);

    public void Dispose() => _w.Dispose();

    private YwqzGame Game => _w.Get("Game").GetComponent<YwqzGame>()!;

    /// <summary>Presses the pig as soon as a press is accepted again; returns the presses made until the condition held.</summary>
    private int MashUntil(Func<bool> done, int maxPresses = 12)
    {
        for (var presses = 1; presses <= maxPresses; presses++)
        {
            // A tap while the gate is closed is ignored but would still be counted, so each press
            // waits for the gate.
            _w.Host.RunUntil(() => Game.iscan, 60, "a press is accepted again");
            _w.Tap("Pig");
            if (done()) return presses;
        }
        throw new Xunit.Sdk.XunitException($"not done after {maxPresses} presses");
    }

    [Fact]
    public void A_press_plays_the_half_second_pose_and_presses_during_it_are_ignored()
    {
        _w.Tap("Pig");
        Assert.True(_w.Shown("Game/Press"));
        Assert.False(_w.Shown("Game/Idle"));
        var after = Game.jdv;
        Assert.InRange(after, 0.19f, 0.2f);

        _w.Host.AdvanceSeconds(0.2);
        _w.Tap("Pig"); // during the pose
        // A lower value proves two things: the second press added nothing, and the bar sinks even
        // during the pose.
        Assert.True(Game.jdv < after);
        Assert.False(Game.iscan);

        _w.Host.AdvanceSeconds(0.3);
        Assert.True(Game.iscan);
        Assert.True(_w.Shown("Game/Idle"));
        Assert.False(_w.Shown("Game/Press"));
        // The slider may trail the falling field slightly, so it can read a little higher but not
        // lower.
        Assert.InRange(_w.Get("Bar").GetComponent<TwistEndings.Runtime.UI.Slider>()!.Value, Game.jdv, Game.jdv + 0.01f);
    }

    [Fact]
    public void Before_the_plug_is_out_the_seventh_press_overloads_and_the_bar_drains_over_five_seconds()
    {
        var presses = MashUntil(() => _w.Shown("Game/Dizzy"));

        // Five presses of 0.2 would fill the bar if it stood still; the sinking between presses
        // makes it seven.
        Assert.Equal(7, presses);
        Assert.InRange(Game.jdv, 0.99f, 1f);
        Assert.False(_w.Shown("Game/Idle"));
        Assert.False(Game.isOver);

        // Half of the five-second drain, so about half the bar is left.
        _w.Host.AdvanceSeconds(2.5);
        Assert.InRange(Game.jdv, 0.45f, 0.55f);
        Assert.False(Game.iscan);
        _w.Tap("Pig");
        Assert.True(_w.Shown("Game/Dizzy"));

        _w.Host.AdvanceSeconds(2.6);
        Assert.Equal(0, Game.jdv);
        Assert.True(Game.iscan);
        Assert.True(_w.Shown("Game/Idle"));
        Assert.False(_w.Shown("Game/Dizzy"));
    }

    [Fact]
    public void With_the_plug_out_the_seventh_press_wins_and_later_presses_do_nothing()
    {
        var cloud = _w.Get("Cloud").Transform;
        // An unrelated ten-second tween, long enough to be running still when the plug's script
        // has settled.
        cloud.DOLocalMoveX(200, 10);
        _w.Tap("Plug");
        _w.Settle();
        Assert.True(Game.isgw);
        Assert.True(_w.Shown("Game/IdleReal"));
        Assert.False(_w.Shown("Game/Idle"));
        Assert.True(_w.World.Tweens().IsTweening(cloud), "the real phase stopped a tween that is not the bar's");

        var presses = MashUntil(() => Game.isOver);

        Assert.Equal(7, presses);
        Assert.True(_w.Shown("Game/Coins"));
        Assert.True(_w.Shown("Game/Next"));
        Assert.False(_w.Shown("Game/IdleReal"));
        Assert.False(_w.Shown("Game/Press"));
        _w.Host.AdvanceSeconds(1);
        // Exactly 1 after a second of waiting: winning also stops the bar from sinking.
        Assert.Equal(1, Game.jdv);
        _w.Tap("Pig");
        Assert.Equal(1, Game.jdv);
    }

    [Fact]
    public void Pulling_the_plug_during_an_overload_stops_the_drain_and_opens_the_real_phase()
    {
        MashUntil(() => _w.Shown("Game/Dizzy"));
        // One second into the five-second drain, so the plug is pulled with most of the bar left.
        _w.Host.AdvanceSeconds(1);

        _w.Tap("Plug");
        _w.Settle();

        Assert.Equal(0, Game.jdv);
        Assert.True(Game.iscan);
        Assert.False(_w.Shown("Game/Dizzy"));
        Assert.True(_w.Shown("Game/IdleReal"));
        // Outlasts the four seconds the drain still had to run, so a leftover callback would show
        // itself.
        _w.Host.AdvanceSeconds(5);
        Assert.False(_w.Shown("Game/Idle")); // the stopped drain never brings the first idle pose back
    }
}
