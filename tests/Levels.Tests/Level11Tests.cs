using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// Level 11, Monday Again: every ending as a player reaches it, and what the level remembers from one
/// morning to the next (its save slot 11), across a retry and across a restart of the game.
/// </summary>
public class Level11Tests : IDisposable
{
    private readonly Playthrough _level;

    public Level11Tests() : this(null) { }

    private Level11Tests(string? dataDir) => _level = GameTestHost.Play(11, new GameTestOptions { DataDir = dataDir });

    public void Dispose() => _level.Dispose();

    private GameTestHost Game => _level.Game;

    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    private static SQLHandler Store => SQLHandler.Instance!;

    /// <summary>Which hall clock picture shows.</summary>
    private string Clock() =>
        new[] { "SevenOClock", "HalfPastSeven", "EightOClock", "HalfPastEight", "Noon" }
            .Single(c => Game.Host.Get(Game.P("Content/Hallway/HallClock/" + c)).ActiveSelf);

    /// <summary>A checkpoint of the level's slot, as stored.</summary>
    private static bool Ticked(string id) => Store.GetTempData(id, new List<int>(), 11).Count > 0;

    /// <summary>The result card's retry: the next morning of the same level.</summary>
    private static Playthrough Retry(Playthrough p)
    {
        p.Game.AwaitResult();
        var card = p.Game.Scene.winOrDieRoot!.Find("Win")!.ActiveSelf ? "Win" : "Die";
        p.Game.Host.Tap($"UICanvas/UIRoot/WinOrDie/{card}/Retry");
        p.Game.Host.RunUntil(() => BagCon.Current != null && !p.Game.Scene.winOrDieRoot!.ActiveSelf, 120, "the level again");
        p.Game.Settle();
        p.Game.WaitForIntroCard();
        return p;
    }

    /// <summary>The right three searches and the packing: keys under the cat, sneakers in the dog's basket, lunch in the fridge.</summary>
    private static Playthrough MakeIt(Playthrough p) => p
        .PickUp("Cat").PickUp("DogBasket").PickUp("Fridge")
        .Use("Keys", on: "Backpack").Use("Sneakers", on: "Backpack").Use("Lunch Box", on: "Backpack")
        .Tap("FrontDoor");

    /// <summary>Four searches: the fourth finds the clock at 8:30 and the bus leaving.</summary>
    private static Playthrough MissTheBus(Playthrough p) => p.Tap("Pillow").Tap("Coat").Tap("Laundry").Tap("Cat");

    private static Playthrough Oversleep(Playthrough p) => p.Tap("Alarm").Tap("Alarm");

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves)
    {
        public override string ToString() => $"ending {Ending}: {Title}";
    }

    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(29, "fail", "Missed the Bus", p => MissTheBus(p)),
        new(62, "win", "Made It!", p => MakeIt(p)),
        new(63, "win", "It's Saturday!", p => Retry(Oversleep(p)).Tap("CalendarCorner")),
        new(64, "fail", "Five More Minutes", p => Oversleep(p)),
    };

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_a_win_beats_monday_for_good(Walkthrough walkthrough)
    {
        var frontier = CQ.LoadGameData("nowlockLevel");
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = won ? "Win" : "Die";
        Assert.Equal(walkthrough.Title, Game.Host.Get($"UICanvas/UIRoot/WinOrDie/{card}/Title").GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level11Cleared"));
        Assert.Equal(won ? frontier + 1 : frontier, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won, Store.GetSystemData("beat-monday", new List<int>()).Count > 0); // the finale's cat reads it
        Assert.Equal(!won, Ticked("lost-a-monday"));
    }

    public static TheoryData<string, Action<Playthrough>, string> Outros() => new()
    {
        { "Sprites/Emoji/bus", p => p.Tap("Pillow").Tap("Coat").Tap("Laundry"), "Cat" },
        { "Sprites/Emoji/running-shoe", p => p.PickUp("Cat").PickUp("DogBasket").PickUp("Fridge")
            .Use("Keys", on: "Backpack").Use("Sneakers", on: "Backpack").Use("Lunch Box", on: "Backpack"), "FrontDoor" },
        { "Sprites/Emoji/tear-off-calendar", p => Retry(Oversleep(p)), "CalendarCorner" },
        { "Sprites/Emoji/alarm-clock", p => p.Tap("Alarm"), "Alarm" },
    };

    [Theory]
    [MemberData(nameof(Outros), DisableDiscoveryEnumeration = true)]
    public void Each_outro_shows_the_endings_picture_on_screen_for_two_seconds_before_the_card(string picture, Action<Playthrough> before, string last)
    {
        before(_level);
        var target = _level.Object(last);
        _level.PageTo(target);
        bool PictureOnScreen() => Game.Level!.GetComponentsInChildren<Image>()
            .Any(i => i.Sprite?.Path == picture && i.GameObject.ActiveInHierarchy && GameScreen.Contains(Game.Host.ScreenCenterOf(i.GameObject)));

        Game.Host.Tap(target);
        var tapped = Game.Host.World.Clock.Time;
        var (cardAfter, pictureSeconds) = Game.WatchOutro(tapped, PictureOnScreen, limit: 12);
        Assert.True(cardAfter >= 2.0, $"the card came {cardAfter:0.00} s after the last move");
        Assert.True(pictureSeconds >= 2.0, $"{picture} was on screen {pictureSeconds:0.00} s of the outro");
    }

    [Fact]
    public void Each_search_and_the_first_snooze_cost_a_step_of_the_clock_and_the_bus_comes_at_half_past_eight()
    {
        Assert.Equal("SevenOClock", Clock());
        _level.Tap("Pillow");
        Assert.Equal("HalfPastSeven", Clock());
        Assert.True(Shown("Content/Bedroom/Pillow/Note")); // NOPE
        Assert.False(Shown("Content/Bedroom/Pillow/Question"));
        _level.Tap("Pillow").Wait(0.5); // searched this morning: a wobble, no step
        Assert.Equal("HalfPastSeven", Clock());
        Assert.Equal(1, Game.Runs("PillowAgain"));
        _level.Tap("Alarm");
        Assert.Equal("EightOClock", Clock());
        Assert.False(Shown("Content/Doorway/Bus"));
        _level.Tap("Coat");
        Assert.Equal("HalfPastEight", Clock());
        Assert.True(Shown("Content/Doorway/Bus"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        _level.Tap("Bus");
        Assert.Equal(1, Game.Runs("Bus")); // "Wait for me!"
    }

    [Fact]
    public void A_first_snooze_when_the_clock_already_shows_half_past_eight_misses_the_bus()
    {
        _level.Tap("Pillow").Tap("Coat").Tap("Laundry");
        Assert.Equal("HalfPastEight", Clock());
        _level.Tap("Alarm"); // no step of the clock is left: the bus goes while you snooze
        _level.ExpectEnding(29);
        Assert.True(Ticked("lost-a-monday"));
    }

    [Fact]
    public void A_restart_of_the_game_keeps_the_notes_of_the_morning_before()
    {
        var data = GameTestHost.FreshDataFolder();
        using (var first = new Level11Tests(data))
        {
            first._level.PickUp("Cat").Tap("Pillow").Tap("Coat").Tap("Laundry").ExpectEnding(29);
        }
        using var second = new Level11Tests(data);
        var p = "Content/Bedroom/";
        Assert.True(second.Shown(p + "Cat/Note")); // KEYS HERE!
        Assert.False(second.Shown(p + "Cat/Question"));
        Assert.True(second.Shown(p + "Pillow/Note")); // NOPE
        Assert.True(second.Shown("Content/Hallway/Coat/Note"));
        Assert.True(second.Shown("Content/Hallway/Laundry/Question")); // its search came at 8:30: the bus left instead
        Assert.True(second.Shown("Content/Hallway/DogBasket/Question")); // never searched
        Assert.True(second.Shown("Content/Hallway/Fridge/Question"));
        Assert.True(second.Shown(p + "Diary"));
        Assert.True(second.Shown(p + "CalendarCorner"));
        Assert.Equal("SevenOClock", second.Clock()); // the time itself starts again
        Assert.Equal(1, second.Game.Runs("GreetAgain")); // "Ugh. Monday. AGAIN?": two things are still to find
    }

    private string Riddle()
    {
        var diary = _level.Object("Diary");
        _level.PageTo(diary);
        Game.Host.Tap(diary);
        Game.Host.Step(10); // the close-up stays until a tap or its time is up
        var shown = new[] { "KeysRiddle", "SneakersRiddle", "LunchRiddle", "AllKnown" }
            .Where(r => Shown("Content/Bedroom/DiaryCloseUp/" + r)).ToList();
        Assert.Single(shown);
        Game.Host.Tap(Game.P("Content/Bedroom/DiaryCloseUp/Card"));
        Game.Host.Step(2);
        Assert.False(Shown("Content/Bedroom/DiaryCloseUp"));
        Game.Settle();
        return shown[0];
    }

    [Fact]
    public void The_diary_gives_the_riddle_of_the_first_thing_not_found_and_oversleeping_forgets_the_keys()
    {
        Assert.False(Shown("Content/Bedroom/Diary")); // no lost morning yet
        _level.PickUp("Cat");
        Oversleep(_level);
        _level.ExpectEnding(64);
        Assert.False(Ticked("found-keys")); // slept so long you forgot where they were
        Retry(_level);
        Assert.True(Shown("Content/Bedroom/Cat/Question"));
        Assert.Equal("KeysRiddle", Riddle());

        _level.PickUp("Cat").PickUp("DogBasket").Tap("Coat").Tap("Laundry");
        _level.ExpectEnding(29);
        Retry(_level);
        Assert.Equal("LunchRiddle", Riddle()); // keys and sneakers are known

        _level.PickUp("Fridge").Tap("Pillow").Tap("Coat").Tap("Laundry");
        Retry(_level);
        Assert.Equal("AllKnown", Riddle());
        Game.Host.AdvanceSeconds(0.1);
        Assert.Equal(1, Game.Runs("GreetReady")); // "I know where everything is. Go go go!"
    }

    [Fact]
    public void Tearing_the_calendar_blows_every_note_away_but_monday_stays_beaten()
    {
        MissTheBus(_level);
        Retry(_level);
        MakeIt(_level).ExpectEnding(62);
        Retry(_level);
        _level.Tap("CalendarCorner");
        _level.ExpectEnding(63);
        Assert.Empty(Store.TempDataDic.GetValueOrDefault(11) ?? new Dictionary<string, string>());
        Assert.True(Store.GetSystemData("beat-monday", new List<int>()).Count > 0);
        Retry(_level);
        Assert.True(Shown("Content/Bedroom/Cat/Question")); // the first Monday again
        Assert.False(Shown("Content/Bedroom/Cat/Note"));
        Assert.False(Shown("Content/Bedroom/Diary"));
        Assert.False(Shown("Content/Bedroom/CalendarCorner"));
    }

    [Fact]
    public void Wrong_moves_are_answered_and_change_nothing()
    {
        _level.PickUp("Cat");
        _level.Use("Keys", on: "FrontDoor"); // "In the backpack, please."
        Assert.Equal(1, Game.Runs("BackpackPlease"));
        Assert.True(_level.Holds("Keys"));
        _level.Tap("FrontDoor"); // "Forgot something!"
        Assert.Equal(1, Game.Runs("Forgot"));
        var sounds = SoundController.instance!.EffectsStarted;
        _level.Tap("Dog"); // "Woof!", and he barks
        Assert.Equal(1, Game.Runs("Dog"));
        Assert.True(SoundController.instance.EffectsStarted > sounds, "the dog made no sound");
        _level.Tap("Calendar").Tap("HallClock").Tap("Me").Tap("Backpack");
        Assert.All(new[] { "Calendar", "HallClock", "Me", "Backpack" }, n => Assert.Equal(1, Game.Runs(n)));
        Assert.Equal("HalfPastSeven", Clock()); // none of them cost time
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }
}
