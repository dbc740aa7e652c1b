/*
 * Checks paging on a three-page level that opens on page 1, using arrow taps, scripted buttons and
 * direct MoveGame calls. Page p puts the content at x = (1 - p) * 640, so pages 0, 1 and 2 lie at
 * 640, 0 and -640. An arrow press plays the slide sound, moves the content and runs the node of
 * the page reached, if it has one; a flight only moves it. The pager's onMove is true during a
 * slide, and the bag's ismove switches the arrows on and off. Settle lets a slide and its queued
 * nodes finish before results are read.
 */
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The scene pager: arrows, page index, slides, page nodes, the paging switch and the page actions.</summary>
public class PagerTests : IDisposable
{
    private readonly PuzzleWorld _w = new("PagerLevel");

    public void Dispose() => _w.Dispose();

    private float ContentX => _w.Get("Content").Transform.LocalPosition.X;

    [Fact]
    public void A_level_opens_on_its_middle_page_with_both_arrows()
    {
        Assert.Equal(1, _w.Pager.nowMoveIndex);
        // The distance in x between neighbouring pages.
        Assert.Equal(640, _w.Pager.bjz);
        Assert.Equal(0, ContentX);
        Assert.True(_w.Shown("MoveCon/Left"));
        Assert.True(_w.Shown("MoveCon/Right"));
        Assert.False(_w.Pager.onMove);
        Assert.True(_w.Bag.ismove);
    }

    [Theory]
    // arrows pressed (one at a time, each slide left to finish), page, content x, arrows shown, page nodes run
    [InlineData("L", 0, 640f, false, true, "Arrive0")]
    [InlineData("R", 2, -640f, true, false, "Arrive2")]
    [InlineData("L R", 1, 0f, true, true, "Arrive0")]
    [InlineData("R L L", 0, 640f, false, true, "Arrive2 Arrive0")]
    public void The_arrows_slide_a_page_at_a_time_show_only_where_they_lead_and_run_the_page_nodes(
        string presses, int page, float x, bool left, bool right, string nodes)
    {
        foreach (var p in presses.Split(' '))
        {
            _w.Tap(p == "L" ? "MoveCon/Left" : "MoveCon/Right");
            Assert.True(_w.Playing(PuzzleSounds.PageSlide));
            Assert.True(_w.Pager.onMove);
            // Each slide must end before the next tap, since a press during a slide is ignored.
            _w.Settle();
        }

        Assert.Equal(page, _w.Pager.nowMoveIndex);
        Assert.Equal(x, ContentX);
        Assert.Equal(left, _w.Shown("MoveCon/Left"));
        Assert.Equal(right, _w.Shown("MoveCon/Right"));
        var names = nodes.Split(' ');
        // The marks are made visible by the page nodes. Returning to the middle page runs neither
        // node, so "L R" lists Arrive0 alone.
        Assert.Equal(names.Contains("Arrive0"), _w.Shown("Scripts/Mark0"));
        Assert.Equal(names.Contains("Arrive2"), _w.Shown("Scripts/Mark2"));
        foreach (var n in new[] { "Arrive0", "Arrive2" }) Assert.Equal(names.Count(m => m == n), _w.Runs(n));
    }

    [Fact]
    public void A_slide_takes_the_pagers_speed_and_a_press_during_it_is_ignored()
    {
        // Starts from the last page so that two lefts have room: if the second press were
        // accepted, the pager would end on page 0 and not on page 1.
        _w.Tap("MoveCon/Right");
        _w.Settle();
        _w.Tap("MoveCon/Left");
        _w.Host.Step(3);
        Assert.True(_w.Pager.onMove);
        // Strictly between the two pages, so the slide is under way when the second press comes.
        Assert.InRange(ContentX, -639f, -1f);

        _w.Tap("MoveCon/Left"); // the second press comes during the 0.4 s slide
        _w.Host.AdvanceSeconds(_w.Pager.speed);

        Assert.False(_w.Pager.onMove);
        Assert.Equal(1, _w.Pager.nowMoveIndex);
        Assert.Equal(0, ContentX);
    }

    [Fact]
    public void With_paging_switched_off_the_arrows_are_silent_until_it_is_switched_on()
    {
        _w.Tap("Content/Off");
        _w.Settle();
        Assert.False(_w.Bag.ismove);
        _w.Host.AdvanceSeconds(2); // nothing is playing any more

        _w.Tap("MoveCon/Left");
        _w.Host.Step();
        Assert.False(_w.Playing(PuzzleSounds.PageSlide));
        // Gives a wrongly accepted press time to finish its slide before the page is checked.
        _w.Settle();
        Assert.Equal(1, _w.Pager.nowMoveIndex);

        _w.Tap("Content/On");
        _w.Settle();
        Assert.True(_w.Bag.ismove);
        _w.Tap("MoveCon/Left");
        Assert.True(_w.Playing(PuzzleSounds.PageSlide));
        _w.Settle();
        Assert.Equal(0, _w.Pager.nowMoveIndex);
    }

    [Theory]
    // the button pressed on the middle page, then the page, content x and page nodes
    [InlineData("GustLeft", 0, 640f, 1, 0)]
    [InlineData("GustRight", 2, -640f, 0, 1)]
    public void A_script_presses_the_arrow_with_sound_slide_and_page_node(string button, int page, float x, int runs0, int runs2)
    {
        _w.Tap("Content/" + button);
        // The press comes from a queued script, so it needs a couple of frames before the sound
        // can be heard.
        _w.Host.Step(2);
        Assert.True(_w.Playing(PuzzleSounds.PageSlide));
        _w.Settle();

        Assert.Equal(page, _w.Pager.nowMoveIndex);
        Assert.Equal(x, ContentX);
        Assert.Equal(runs0, _w.Runs("Arrive0"));
        Assert.Equal(runs2, _w.Runs("Arrive2"));
    }

    [Fact]
    public void Past_the_last_page_a_scripted_press_plays_the_sound_and_stays()
    {
        _w.Tap("MoveCon/Right");
        _w.Settle();
        Assert.False(_w.Shown("MoveCon/Right"));
        // Lets the sound of the first slide end; otherwise the check below could pick it up in
        // place of the scripted press's own.
        _w.Host.AdvanceSeconds(2);

        _w.Tap("Content/GustPast");
        _w.Host.Step(2);
        Assert.True(_w.Playing(PuzzleSounds.PageSlide));
        _w.Settle();

        Assert.Equal(2, _w.Pager.nowMoveIndex);
        Assert.Equal(-640, ContentX);
        // The single run is from the arrival by arrow; the press past the end adds none.
        Assert.Equal(1, _w.Runs("Arrive2"));
    }

    [Fact]
    public void A_scripted_flight_takes_its_own_time_without_sound_or_page_node()
    {
        _w.Tap("Content/Fly");
        _w.Host.Step(2);
        // The page number and arrows change as the flight starts, well before the content arrives.
        Assert.Equal(0, _w.Pager.nowMoveIndex);
        Assert.False(_w.Shown("MoveCon/Left"));
        Assert.True(_w.Shown("MoveCon/Right"));
        Assert.False(_w.Playing(PuzzleSounds.PageSlide));

        _w.Host.AdvanceSeconds(1);
        // Still moving after a second, where an arrow's 0.4-second slide would be over.
        Assert.True(_w.Pager.onMove);
        Assert.InRange(ContentX, 1f, 639f);
        _w.Host.AdvanceSeconds(1.1);

        Assert.False(_w.Pager.onMove);
        Assert.Equal(640, ContentX);
        // The flight lands on page 0, yet its node does not run, unlike after an arrow press.
        Assert.Equal(0, _w.Runs("Arrive0"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_flight_to_a_page_that_does_not_exist_stores_the_number_and_moves_nothing(int page)
    {
        // Valid pages are 0 to 2. The number is stored without clamping, while the content stays
        // put and no slide is left open.
        _w.Pager.MoveGame(page, 1);
        _w.Host.AdvanceSeconds(1.5);

        Assert.Equal(page, _w.Pager.nowMoveIndex);
        Assert.Equal(0, ContentX);
        Assert.False(_w.Pager.onMove);
    }

    [Fact]
    public void A_flight_during_an_arrow_slide_takes_over_the_slide()
    {
        _w.Tap("MoveCon/Left");
        _w.Host.Step(3);
        // Unlike a second arrow press, a flight is accepted during a slide: the content turns from
        // page 0 towards page 2 and the flight's own half second applies.
        _w.Pager.MoveGame(2, 0.5f);
        _w.Host.AdvanceSeconds(0.6);

        Assert.Equal(2, _w.Pager.nowMoveIndex);
        Assert.Equal(-640, ContentX);
        Assert.False(_w.Pager.onMove);
    }

    [Fact]
    public void The_tilt_control_moves_its_panel_up_and_down()
    {
        var sea = _w.Get("Sea");
        var x = sea.Transform.LocalPosition.X;

        // Setting the value in code is enough to move the panel; no drag is needed.
        _w.Get("Tilt").GetComponent<Slider>()!.Value = 40;

        // The slider's value becomes y with its sign reversed, 40 giving -40, while x is kept.
        Assert.Equal(new System.Numerics.Vector3(x, -40, 0), sea.Transform.LocalPosition);
    }

    [Fact]
    public void The_end_of_a_level_hides_the_pagers_arrows_and_the_bag()
    {
        // Called on the middle page, where the left arrow was visible, so its disappearance comes
        // from this call.
        _w.Bag.WinOrDieHidePanel();

        Assert.False(_w.Shown("MoveCon/Left"));
        Assert.False(_w.Shown("BagCon/Bag"));
    }
}
