/*
 * Plays the VisualLevel fixture without a bag and checks the results on transforms, images and
 * markers that taps switch on. Time-based effects are advanced by the host clock, while taps are
 * followed by Settle before anything is read.
 */
using System.Numerics;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The visual aids: the vertical turn, the pinned Emperor, taps through clear pixels, the Arial font.</summary>
public class VisualAidTests : IDisposable
{
    private readonly PuzzleWorld _w = new("VisualLevel", withBag: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_dancer_turns_about_the_vertical_axis_at_a_hundred_degrees_a_second_narrowing_and_mirroring()
    {
        var dancer = _w.Get("Dancer").Transform;
        var before = dancer.RotationY;
        _w.Host.AdvanceSeconds(0.6);
        // 100 degrees a second for 0.6 seconds makes 60; the precision of 0 compares whole
        // degrees.
        Assert.Equal(before + 60, dancer.RotationY, 0);
        var m = dancer.WorldMatrix;
        // M11 is the horizontal scale, and a turn about the vertical axis makes it the cosine of
        // the angle: 60 degrees halves the width, and past 90 it turns negative, which mirrors the
        // picture.
        Assert.Equal(MathF.Cos(dancer.RotationY * MathF.PI / 180), m.M11, 3);

        _w.Host.AdvanceSeconds(1.2); // past 90 degrees: seen from behind
        Assert.True(dancer.WorldMatrix.M11 < 0);
    }

    [Fact]
    public void The_emperor_is_back_on_his_stool_the_frame_after_a_shove()
    {
        _w.Tap("Shove");
        _w.Settle();
        Assert.Equal(Vector2.Zero, _w.Get("Stool/Emperor").Transform.AnchoredPosition);
        // Proves that the shove really ran; without it, an Emperor nobody had pushed would pass as
        // well.
        Assert.Contains(_w.Host.Logs.Lines, l => l == "ActivationAction.name = Shove" || l.StartsWith("Shove"));
    }

    [Fact]
    public void Taps_on_clear_pixels_of_the_cobweb_reach_the_jar_beneath_and_taps_on_the_web_stay_on_it()
    {
        Assert.Equal(0.5f, _w.Get("Cobweb").GetComponent<Image>()!.AlphaHitTestMinimumThreshold);
        // The point lies about 198 units from the centre, still within the square image but
        // outside the round web, where the alpha is below the 0.5 threshold.
        var corner = _w.ScreenOf("Cobweb") + new Vector2(-140, 140); // a clear corner of the round picture

        _w.Host.TapAt(corner);
        _w.Settle();
        Assert.True(_w.Shown("JarTapped"));
        // Must be checked before the second tap, which switches this marker on.
        Assert.False(_w.Shown("WebTapped"));

        _w.Host.TapAt(_w.ScreenOf("Cobweb"));
        _w.Settle();
        Assert.True(_w.Shown("WebTapped"));
    }

    [Fact]
    public void The_door_label_is_set_in_arial_at_fifty_and_the_decorations_change_nothing()
    {
        var label = _w.Get("DoorLabel").GetComponent<Text>()!;
        Assert.Equal("Arial", label.Font);
        Assert.Equal(50, label.FontSize);
        // The ribbon has to stay visible and at its anchored origin, although decorations are
        // attached in this level.
        Assert.True(_w.Shown("Ribbon"));
        Assert.Equal(Vector2.Zero, _w.Get("Ribbon").Transform.AnchoredPosition);
    }
}
