/*
 * Plays level 4 from a fresh game per test case: its endings, the outros before the cards, drags
 * that hit or miss their target, and taps on the scenery. Drop and tap positions are given in the
 * forest page's own coordinates, and ScreenOf turns them into screen points for the host's
 * pointer. Tests that care about the final state let the game settle after a move, while those
 * that watch a bubble, a bounce or an outro skip settling and step frames themselves. Some checks
 * compare run counts and sound counts, so that an answer that has already faded can still be
 * proved.
 */
using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 4, Night Owl: every ending, reached as a player reaches it, and the answers to every miss and every tap.</summary>
public class Level4Tests : IDisposable
{
    private readonly Playthrough _level = GameTestHost.Play(4); // levels 1 to 4 open, as after the first win
    private GameTestHost Game => _level.Game;

    public void Dispose() => _level.Dispose();

    // points of the forest page, in its own space
    private static readonly Vector2 BehindTheHill = new(-160, -30);
    private static readonly Vector2 WhereTheSunHangs = new(-160, 210);
    private static readonly Vector2 OpenSky = new(40, 240);
    private static readonly Vector2 OverTheMeadow = new(100, -200);

    /// <summary>Presses an object of the level, drags it in steps and lets go over a point of its page.</summary>
    private static Playthrough Drag(Playthrough p, string name, Vector2 onPage, bool settle = true)
    {
        p.Note($"Drag {name} to {onPage}");
        var obj = p.Object(name);
        p.Game.Host.DragAt(p.Game.Host.ScreenCenterOf(obj), ScreenOf(p, onPage), 10);
        // Pass settle as false when the test must see what follows the release, since settling
        // lets bubbles and bounces finish first.
        if (settle) p.Game.Settle();
        return p;
    }

    private static Vector2 ScreenOf(Playthrough p, Vector2 onPage)
    {
        var page = p.Object("Content/Forest");
        // Two conversions: the page's transform takes the point from page space to canvas space,
        // then the canvas maps it to the screen. Points therefore follow the page if it is moved
        // or scaled.
        return page.GetComponentInParent<Canvas>()!.CanvasToScreen(page.Transform.TransformPoint(onPage));
    }

    private bool Shown(string name) => Game.Host.Get(Game.P("Content/Forest/" + name)).ActiveInHierarchy;

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// Ending 11 appears twice because the coffee must work both by day and after the sun has been
    /// put away; the second case proves that nightfall does not block it.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(9, "win", "Night Shift", p => Drag(p, "Sun", BehindTheHill).Tap("Owl"), "the sun behind the hill, then the owl"),
        new(10, "fail", "Five-Minute Night", p => Drag(p.Tap("CornerCloud"), "Moon", WhereTheSunHangs), "the cloud off the moon, the moon onto the sun"),
        new(11, "win", "Double Espresso", p => p.PickUp("Coffee").Use("Coffee", on: "Owl"), "the coffee for the owl by day"),
        new(11, "win", "Double Espresso", p => Drag(p.PickUp("Coffee"), "Sun", BehindTheHill).Use("Coffee", on: "Owl"), "the coffee for the owl by night"),
    };

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_a_win_moves_the_frontier_and_makes_a_friend(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level4Cleared"));
        // A new game starts at 3, levels 1 to 4 being open. A win makes it 4 and flags level 5 as
        // new, while the failed ending 10 leaves 3 and 0.
        Assert.Equal(won ? 4 : 3, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck5"));
        Assert.Equal(won, SQLHandler.Instance!.GetSystemData("friend.owl", false)); // he comes to the party
    }

    public static TheoryData<int, string> Outros() => new()
    {
        { 9, "the owl salutes and goes on his round" },
        { 10, "the moon over the sun, the dark, the boss" },
        { 11, "the cup, the jitters, the fox caught" },
    };

    [Theory]
    [MemberData(nameof(Outros))]
    public void Each_outro_plays_its_joke_with_the_endings_own_picture_for_two_seconds_before_the_card(int ending, string says)
    {
        // everything up to the last move, then the last move alone, so the outro is watched from its first frame
        switch (ending)
        {
            case 9: Drag(_level, "Sun", BehindTheHill); Game.Host.Tap(_level.Object("Owl")); break;
            case 10: _level.Tap("CornerCloud"); Drag(_level, "Moon", WhereTheSunHangs, settle: false); break;
            default: _level.PickUp("Coffee"); Game.Drop(10, "Content/Forest/Owl/DropArea"); break;
        }
        // The expected picture comes from the ending catalog, so replacing an ending's picture
        // there needs no change in this test.
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        // Taken after the last move has been made, so the time spent on earlier moves and on
        // dragging does not count towards the two seconds.
        var start = Game.Host.World.Clock.Time;
        var (cardAfter, pictureSeconds) = Game.WatchOutro(start, () => Game.Level!.Find("Content/Forest")!.GetComponentsInChildren<Image>().Any(i => i.Sprite?.Path == picture));
        Assert.True(cardAfter >= 2.0, $"{says}: the card came {cardAfter:0.00} s after the move");
        // The picture need not be there from the first frame: with a card at exactly 2.0 s, up to
        // 0.6 s may pass without it.
        Assert.True(pictureSeconds >= 1.4, $"{says}: {picture} was on screen {pictureSeconds:0.00} s");
        _level.ExpectEnding(ending);
    }

    [Fact]
    public void The_sun_let_go_behind_the_hill_brings_the_night_and_one_sleepy_eye_but_no_sizzle()
    {
        var sky = _level.Object("Sky").GetComponent<Image>()!;
        var eye = _level.Object("RightLid");
        Drag(_level, "Sun", BehindTheHill, settle: false);

        // Both flags are gathered with |= on every frame, because a bubble or an opened eye that
        // comes and goes would leave no trace once the game has settled.
        var sunBubbleSeen = false;
        var eyeOpened = false;
        for (var frame = 0; frame < 180; frame++)
        {
            Game.Host.Step();
            sunBubbleSeen |= Shown("SunBubble");
            // RightLid is the closed lid, so the eye is open while that object is inactive.
            eyeOpened |= !eye.ActiveSelf;
        }
        Game.Settle();

        Assert.Equal("Sprites/UI/night-sky", sky.Sprite?.Path);
        Assert.True(Shown("Dusk") && Shown("NightSky"));
        Assert.False(Shown("Sun") || Shown("Moon") || Shown("CornerCloud"));
        Assert.Equal("Sprites/Emoji/glowing-star", _level.Object("Cloud").GetComponent<Image>()!.Sprite?.Path);
        Assert.True(eyeOpened, "the owl did not stir");
        Assert.True(eye.ActiveSelf, "the owl stayed awake: he wakes only when someone wakes him");
        Assert.False(sunBubbleSeen, "a sun put where it belongs still complained");
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void While_an_outro_plays_the_sun_cannot_be_dragged_into_a_night_behind_the_card()
    {
        _level.PickUp("Coffee");
        // The drop is left unsettled and only a few frames are stepped, so the sun is pressed
        // while the outro is still running.
        Game.Drop(10, "Content/Forest/Owl/DropArea");
        Game.Host.Step(5);
        var sun = _level.Object("Sun");
        var home = sun.Transform.LocalPosition;

        Game.Host.Press(Game.Host.ScreenCenterOf(sun));
        Game.Host.MovePointer(ScreenOf(_level, BehindTheHill));
        Assert.Equal(home, sun.Transform.LocalPosition); // the outro's shield took the press
        Game.Host.Release(ScreenOf(_level, BehindTheHill));

        _level.ExpectEnding(11);
        Game.Settle();
        // Neither count may rise: the release must not be taken as a good drop, which would run
        // Nightfall, nor as a bad one, which would run SunMissed.
        Assert.Equal(0, Game.Runs("Nightfall"));
        Assert.Equal(0, Game.Runs("SunMissed"));
    }

    /// <summary>
    /// Points are passed by name, as plain strings that xUnit can list as separate cases, and Point
    /// turns them back into vectors.
    /// </summary>
    public static TheoryData<string, string, string> Misses() => new()
    {
        { "Sun", "OpenSky", "SunBubble" },
        { "Sun", "OverTheMeadow", "SunBubble" },
        { "Moon", "OpenSky", "MoonBubble" },
        { "Moon", "BehindTheHill", "MoonBubble" },
    };

    /// <summary>
    /// Any name without its own arm means BehindTheHill, so a new point needs an arm here as well
    /// as a row in Misses.
    /// </summary>
    private static Vector2 Point(string name) => name switch
    {
        "OpenSky" => OpenSky,
        "OverTheMeadow" => OverTheMeadow,
        _ => BehindTheHill,
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_miss_springs_back_home_with_a_sound_and_its_line_and_changes_nothing_else(string dragged, string dropAt, string bubble)
    {
        // The moon sits behind the corner cloud and can be dragged only once that is gone.
        if (dragged == "Moon") _level.Tap("CornerCloud");
        var obj = _level.Object(dragged);
        var home = obj.Transform.LocalPosition;
        var sounds = SoundController.instance!.EffectsStarted;

        Drag(_level, dragged, Point(dropAt), settle: false);
        // Eight frames after the release the object must already be home while its scale or
        // rotation is still off, so the position returns first and the bounce plays out on the
        // spot. The bubble has to be up in the same frame.
        Game.Host.Step(8);

        Assert.Equal(home, obj.Transform.LocalPosition);
        Assert.True(obj.Transform.Scale != Vector2.One || obj.Transform.Rotation != 0, "no bounce or swing");
        Assert.True(Shown(bubble), "no line");
        Assert.True(SoundController.instance.EffectsStarted > sounds, "no sound");
        Game.Settle();
        Assert.False(Shown(bubble));
        Assert.Equal(Vector2.One, obj.Transform.Scale);
        Assert.True(obj.ActiveInHierarchy);
        Assert.Null(_level.Object("Sky").GetComponent<Image>()!.Sprite); // still day
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void A_miss_while_the_owl_grumbles_is_answered_when_he_has_finished()
    {
        Game.Host.Tap(_level.Object("Owl"));
        Game.Host.Step(3);
        Assert.True(Shown("Owl/OwlBubble"));

        Drag(_level, "Sun", OpenSky, settle: false);
        // The miss happens while the owl's bubble is up, so its answer has to be held back and not
        // dropped. When the sun's bubble first shows, the owl's must be gone, so the two never
        // overlap at that moment.
        Game.Host.RunUntil(() => Shown("SunBubble"), 240, "the sun's answer after the owl's");
        Assert.False(Shown("Owl/OwlBubble"));
    }

    [Fact]
    public void The_owl_by_day_grumbles_to_be_woken_at_dark_and_the_moon_waits_behind_its_cloud()
    {
        Game.Host.Tap(_level.Object("Owl"));
        Game.Host.Step(3);
        Assert.True(Shown("Owl/OwlBubble"));
        Assert.Equal("Zzz… wake me when it's dark.", _level.Object("Content/Forest/Owl/OwlBubble/Text").GetComponent<Text>()!.Value);
        Game.Settle();
        // Checked after settling, so an ending started late by the daytime tap would be caught as
        // well.
        Assert.Equal(0, Game.Runs("Ending9"));

        // the moon cannot be had through its cloud: pressing there pushes the cloud away instead
        Drag(_level, "CornerCloud", OpenSky);
        Assert.False(Shown("CornerCloud"));
        Assert.True(Shown("Moon"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    /// <summary>
    /// Each pair is a spot on the page where that prop itself takes the tap. If a prop is moved or
    /// something is laid over it, its spot has to be chosen anew.
    /// </summary>
    public static TheoryData<string, float, float> Props() => new()
    {
        { "Hill", -80, -10 },
        { "FarHill", 290, -60 },
        { "Tree", 165, -120 },
        { "Sign", -205, -150 },
        { "Basket", 100, -275 },
        { "Cloud", -20, 390 },
        { "SmallCloud", -230, 380 },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void Every_prop_answers_a_tap_with_a_wobble_and_a_sound(string prop, float x, float y)
    {
        var sounds = SoundController.instance!.EffectsStarted;
        // Counted before the tap so that the check can ask for exactly one more run. A tap caught
        // by a neighbouring prop would leave this count as it was and fail.
        var runs = Game.Runs(prop);
        Game.Host.TapAt(ScreenOf(_level, new Vector2(x, y)));
        Game.Host.Step(6);
        Assert.True(SoundController.instance.EffectsStarted > sounds, prop + " made no sound");
        Assert.Equal(runs + 1, Game.Runs(prop));
        Game.Settle();
    }
}
