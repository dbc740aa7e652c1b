/*
 * Exercises mini-games that advance whenever their object is shown. Press taps a button whose node
 * hides and shows that object, then settles, so one showing is finished before the next begins.
 * The tests walk each counter up to its limit and one step past it, reading rotations, pictures,
 * texts and shown flags. Starting counts differ: the clock has already counted one showing when
 * the level opens, while the duck counter and the bar start from nothing.
 */
using System.Numerics;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The mini-games that count their object's showings: each button's node hides and shows the object again.</summary>
public class EnableGameTests : IDisposable
{
    private readonly PuzzleWorld _w = new("EnableLevel", withBag: false);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Settling inside the loop matters: the count depends on completed hide-and-show rounds, not
    /// on the number of taps sent.
    /// </summary>
    private void Press(string button, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            _w.Tap("Buttons/" + button);
            _w.Settle();
        }
    }

    /// <summary>
    /// The sprite's path stands for the picture; the tests compare only its ending, so the folder
    /// does not matter.
    /// </summary>
    private string Picture(string path) => _w.Get(path).GetComponent<Image>()!.Sprite!.Path;

    [Fact]
    public void The_clock_counts_its_first_showing_and_the_eighth_brings_evening_once()
    {
        var clock = _w.Get("Clock").GetComponent<ZhiZhenRotation>()!;
        var hand = _w.Get("Clock/Hand").Transform;
        // Opening the level is itself the first showing, and each showing turns the hand by 100
        // degrees, so six presses give 7 and 700. The rotation is not wrapped at 360.
        Assert.Equal(1, clock.ClickCount);
        Assert.Equal(100, hand.Rotation);

        Press("ClockButton", 6);
        Assert.Equal(7, clock.ClickCount);
        Assert.Equal(700, hand.Rotation);
        Assert.EndsWith("coin", Picture("Sky"));
        Assert.True(_w.Shown("Clock/Mom"));

        Press("ClockButton");
        Assert.Equal(800, hand.Rotation);
        // The eighth showing closes the clock, which is why the next press leaves both the count
        // and the hand unchanged.
        Assert.False(clock.CanClick);
        foreach (var p in new[] { "Sky", "Cloud1", "Cloud2", "Far" }) Assert.EndsWith("candle", Picture(p));
        foreach (var p in new[] { "Dusk", "Door", "Lanterns" }) Assert.True(_w.Shown("Clock/" + p), p);
        foreach (var p in new[] { "Mom", "MomTap", "DoorLose", "Chairs", "Armrest" }) Assert.False(_w.Shown("Clock/" + p), p);

        Press("ClockButton"); // the 9th showing does nothing
        Assert.Equal(8, clock.ClickCount);
        Assert.Equal(800, hand.Rotation);
    }

    [Fact]
    public void Night_falls_each_time_its_object_is_shown()
    {
        // The day picture is checked first, so the change to night below is known to come from the
        // press.
        Assert.EndsWith("coin", Picture("Sky"));
        Press("DuskButton");
        foreach (var p in new[] { "Sky", "Cloud1", "Cloud2", "Far" }) Assert.EndsWith("candle", Picture(p));
        Assert.True(_w.Shown("NightShade"));
    }

    [Fact]
    public void The_tail_grows_four_times_and_from_the_fifth_showing_it_can_be_tapped()
    {
        var piece = _w.Get("Tail/TailPiece").Transform;
        Press("BananaButton", 4);
        Assert.Equal(new Vector2(0, -200), piece.AnchoredPosition);
        Assert.False(_w.Shown("Tail/TailTap"));

        // The fifth showing leaves the piece at -200 and only turns on the tap target.
        Press("BananaButton");
        Assert.Equal(new Vector2(0, -200), piece.AnchoredPosition);
        Assert.True(_w.Shown("Tail/TailTap"));
    }

    [Fact]
    public void The_sixth_count_shows_six_of_six_and_performs_the_end_action_once_the_seventh_only_counts()
    {
        var text = _w.Get("Counter/CountText").GetComponent<Text>()!;
        // Counts exact log lines afresh on each call, so a repeated end action shows up as 2.
        int Ends() => _w.Host.Logs.Lines.Count(l => l == "ActivationAction.name = EndThing");

        Press("DuckButton", 5);
        Assert.Equal("5/6", text.Value);
        Assert.False(_w.Shown("Parade"));
        Assert.Equal(0, Ends());

        Press("DuckButton");
        Assert.Equal("6/6", text.Value);
        Assert.True(_w.Shown("Parade"));
        Assert.True(_w.Shown("EndThing"));
        Assert.True(_w.Shown("Won"));
        Assert.Equal(1, Ends());

        // The text goes on past its limit, but the log count stays at 1: the end action belongs to
        // the sixth showing alone.
        Press("DuckButton");
        Assert.Equal("7/6", text.Value);
        Assert.Equal(1, Ends());
    }

    [Fact]
    public void Ten_showings_fill_the_bar_and_every_one_after_that_repeats_the_activation()
    {
        var fill = _w.Get("Battery/Fill").GetComponent<Image>()!;
        int Full() => _w.Host.Logs.Lines.Count(l => l == JinDuTiao.FullLog);

        Press("RunButton", 9);
        // Nine tenths cannot be held exactly in a float, so four decimals are compared; the full
        // bar below is compared exactly.
        Assert.Equal(0.9f, fill.FillAmount, 4);
        Assert.False(_w.Shown("Message"));

        Press("RunButton");
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(_w.Shown("Message"));
        Assert.Equal(1, Full());

        // Hidden by hand so that seeing it again proves the eleventh showing activated it anew,
        // while the fill stays at 1.
        _w.Get("Message").SetActive(false);
        Press("RunButton");
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(_w.Shown("Message"));
        Assert.Equal(2, Full());
    }
}
