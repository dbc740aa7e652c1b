/*
 * Plays level 13 end to end in a headless game host and checks what a player would see and what
 * the save holds afterwards. Most tests follow one path: aim the viewfinder, wait for the dodo if
 * it is wanted, fire the shutter by tap or space bar, then let ExpectEnding run to the result. The
 * aiming and shooting helpers take and return the Playthrough, so the rows of the theories can
 * nest them into whole walkthroughs. Each test gets its own host and data folder, prepared in the
 * constructor and removed in Dispose. The space bar under the intro card needs a different start,
 * so it is tested in a second class.
 */
using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 13, Birdwatcher: the three photos as a player takes them, the flight, the one shot and the answers.</summary>
public class Level13Tests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the save written by another.
    /// </summary>
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    public Level13Tests()
    {
        // a player who reaches level 13 has won the levels before it: their save has the frontier at 12
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 12 });
        // The host starts on the folder only after the save is in it. The frontier of 12 that a
        // lost photo must leave unchanged comes from that save.
        _level = GameTestHost.Play(13, new GameTestOptions { DataDir = _dataDir });
    }

    public void Dispose()
    {
        // The game is shut down before its folder is deleted, so that it no longer works with
        // files that are about to go.
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Ends with a slash so that object names can be appended; Aim trims it to reach the sky layer
    /// itself.
    /// </summary>
    private const string Sky = "Content/Meadow/Sky/";

    private GameObject Dodo => _level.Object(Sky + "Dodo");
    private GameObject Viewfinder => _level.Object(Sky + "Viewfinder");
    /// <summary>
    /// True when the object and its parents are switched on. It does not look at position, so an
    /// object beyond the screen's edge still counts.
    /// </summary>
    private bool OnScreen(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    /// <summary>Drags the viewfinder by its handle so that its crosshair sits on a point of the sky layer.</summary>
    private static Playthrough Aim(Playthrough p, Vector2 skyPoint)
    {
        var host = p.Game.Host;
        var sky = p.Object(Sky.TrimEnd('/'));
        var canvas = sky.GetComponentInParent<Canvas>()!;
        // The drag starts at the middle of the handle, wherever the viewfinder is now, so Aim can
        // be called again later in a test. The target goes from the sky layer's space to the
        // canvas and from there to screen pixels, because the pointer works in pixels.
        host.DragAt(host.ScreenCenterOf(p.Object(Sky + "Viewfinder/Handle")), canvas.CanvasToScreen(sky.Transform.TransformPoint(skyPoint)), 8);
        return p;
    }

    private static Playthrough AimAt(Playthrough p, string name)
    {
        // The local position can serve as a sky point because the named object sits directly under
        // the sky layer.
        var target = p.Object(Sky + name).Transform.LocalPosition;
        return Aim(p, new Vector2(target.X, target.Y));
    }

    /// <summary>Waits for the dodo to fly into the square (on its way towards the crosshair).</summary>
    private static Playthrough WaitForTheDodo(Playthrough p)
    {
        var dodo = p.Object(Sky + "Dodo").Transform;
        var finder = p.Object(Sky + "Viewfinder").Transform;
        // Only X is compared, so the caller must already have put the viewfinder at a height where
        // the dodo passes. Aimed at X 320, for example, the wait ends on the first frame with the
        // dodo between 220 and 420.
        p.Game.Host.RunUntil(() => Math.Abs(dodo.LocalPosition.X - finder.LocalPosition.X) < 100, 600, "the dodo flies into the square");
        return p;
    }

    private static Playthrough Shutter(Playthrough p) => p.Tap("Shutter");

    private static Playthrough SpaceBar(Playthrough p)
    {
        p.Game.Host.PressKey(Key.Space);
        p.Game.Settle();
        return p;
    }

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, string Says, Action<Playthrough> Moves)
    {
        /// <summary>
        /// Names the row in the test results. Two rows share ending 30 and its title, and two share
        /// ending 31, so the text in Says is what tells them apart.
        /// </summary>
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// Covers both ways to fire and both ways to miss. In the second miss the square sits at X 60
    /// and the Expect step first proves that the dodo is past 300, more than 240 away; without that
    /// check the row could catch the dodo by chance.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(30, "win", "Photo of the Year", "the dodo in the square, the shutter tapped",
            p => Shutter(WaitForTheDodo(Aim(p, new Vector2(320, FlightY))))),
        new(30, "win", "Photo of the Year", "the dodo in the square, the space bar",
            p => SpaceBar(WaitForTheDodo(Aim(p, new Vector2(200, FlightY))))),
        new(31, "fail", "Lovely Sky", "the square left where it starts", p => Shutter(p)),
        new(31, "fail", "Lovely Sky", "the square on the flight line, the dodo elsewhere",
            p => Shutter(Aim(p, new Vector2(60, FlightY)).Expect(q => Assert.True(q.Object(Sky + "Dodo").Transform.LocalPosition.X > 300)))),
        new(32, "win", "Grandpa of the Year", "Grandpa in the square", p => Shutter(AimAt(p, "Grandpa"))),
    };

    /// <summary>
    /// Height of the dodo's flight in the sky layer's coordinates, the same space that Aim takes.
    /// </summary>
    private const float FlightY = 270;

    /// <summary>
    /// The rows carry delegates, which xUnit cannot serialize, so they are listed when the test
    /// runs and not at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_photo_shows_its_card_records_its_star_and_only_a_win_moves_the_frontier(Walkthrough walkthrough)
    {
        _level.Game.Settle();
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        // The two cards are siblings under one root, and the expected result decides which title
        // is read.
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level13Cleared"));
        // A win moves the frontier from the seeded 12 to 13 and marks level 14 as new; a loss must
        // leave both values as they were.
        Assert.Equal(won ? 13 : 12, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck14"));
        // The two endings not reached must read 0, so one photo cannot record a second star.
        Assert.All(new[] { 30, 31, 32 }.Where(e => e != walkthrough.Ending), e => Assert.Equal(0, CQ.LoadGameData("endislock" + e)));
        Assert.Equal(1, Game.Runs("Shutter"));
    }

    [Fact]
    public void A_square_over_both_the_dodo_and_grandpa_takes_the_dodos_photo_only()
    {
        // Grandpa stood up on a hill, right under the flight line: one square can hold them both
        var grandpa = _level.Object(Sky + "Grandpa").Transform;
        grandpa.LocalPosition = new Vector3(320, FlightY - 60, 0);
        WaitForTheDodo(Aim(_level, new Vector2(320, FlightY - 20)));
        Game.Host.Tap(Game.P("Content/Meadow/Shutter"));
        // Long enough for the photo to be up, so the three pictures can be compared before the
        // ending is awaited.
        Game.Host.AdvanceSeconds(1.5);
        Assert.True(OnScreen("Content/Meadow/FrontPage"));
        Assert.False(OnScreen("Content/Meadow/Portrait"));
        Assert.False(OnScreen("Content/Meadow/SkyPhoto"));
        _level.ExpectEnding(30);
        Assert.Equal(0, CQ.LoadGameData("endislock32"));
        Assert.Equal(0, CQ.LoadGameData("endislock31"));
    }

    [Theory]
    [InlineData(320, 20)] // down onto the bag
    [InlineData(630, 5)] // into the bag's far corner
    public void The_viewfinder_dragged_too_far_stays_where_it_can_be_taken_again(float screenX, float screenY)
    {
        var host = Game.Host;
        host.DragAt(host.ScreenCenterOf(_level.Object(Sky + "Viewfinder/Handle")), new Vector2(screenX, screenY), 8);
        var handle = _level.Object(Sky + "Viewfinder/Handle");
        var centre = host.ScreenCenterOf(handle);
        // The pointer's own raycast has to return the handle itself. Being inside the screen is
        // not enough, since another object on top would take the next drag.
        Assert.True(ReferenceEquals(host.App.Pointer.RaycastNow(host.World, centre), handle), $"the viewfinder's middle at {centre} is covered or off the screen");
        // and it drags on from there, onto Grandpa
        AimAt(_level, "Grandpa");
        var finder = Viewfinder.Transform.LocalPosition;
        var grandpa = _level.Object(Sky + "Grandpa").Transform.LocalPosition;
        // Less than one unit apart means the earlier overshoot left no lasting offset between the
        // pointer and the viewfinder.
        Assert.True(Vector3.Distance(finder, grandpa) < 1, $"the viewfinder is at {finder}, Grandpa at {grandpa}");
    }

    [Fact]
    public void The_dodo_flies_evenly_from_beyond_one_edge_of_the_page_to_beyond_the_other()
    {
        var host = Game.Host;
        var xs = new List<float>();
        var screen = new List<float>();
        // Samples 2.6 seconds of flight and two extra steps, which has to include a visit to both
        // ends for the minimum and maximum below to match LeftX and RightX.
        for (var i = 0; i < 2.6 / host.FixedStep + 2; i++)
        {
            host.Step();
            xs.Add(Dodo.Transform.LocalPosition.X);
            screen.Add(host.ScreenCenterOf(Dodo).X);
        }
        Assert.InRange(xs.Min(), g6_fly.LeftX - 0.5f, g6_fly.LeftX + 0.5f);
        Assert.InRange(xs.Max(), g6_fly.RightX - 0.5f, g6_fly.RightX + 0.5f);
        // Checked in pixels as well, because the ends of the flight must lie outside the visible
        // page and not just at the set coordinates.
        Assert.True(screen.Min() < 0 && screen.Max() > GameScreen.Width, $"the dodo stays within {screen.Min():0}..{screen.Max():0} on a {GameScreen.Width:0} px screen");
        // linear: away from the turns, every frame covers the same distance
        var steps = xs.Zip(xs.Skip(1), (a, b) => Math.Abs(b - a)).Where(d => d > 1).ToList();
        // The expected speed is 895 units a second; with a step of 1/60 s that would be about 14.9
        // units a frame. Frames that moved 1 unit or less are already filtered out, and two more
        // may differ because a turn can fall within a frame.
        var even = 895 * host.FixedStep;
        Assert.True(steps.Count(d => Math.Abs(d - even) < 0.5) >= steps.Count - 2, "the flight is not even: " + string.Join(", ", steps.Select(d => d.ToString("0.0"))));
        // the chick rides along: it turns with the dodo
        Assert.Equal(Dodo, _level.Object(Sky + "Dodo/Chick").Parent);
    }

    [Fact]
    public void The_shot_freezes_the_dodo_and_is_final()
    {
        Aim(_level, new Vector2(60, FlightY));
        Game.Host.Tap(Game.P("Content/Meadow/Shutter"));
        // A few frames let the tap take effect before the position is noted. One second later it
        // must be exactly equal, so even a slow drift would fail.
        Game.Host.Step(3);
        var tapped = Dodo.Transform.LocalPosition.X;
        Assert.True(OnScreen("Content/Meadow/Flash"));
        Game.Host.AdvanceSeconds(1);
        Assert.Equal(tapped, Dodo.Transform.LocalPosition.X);
        // the viewfinder no longer drags, the shutter no longer fires
        Assert.False(OnScreen(Sky + "Viewfinder/Handle"));
        Game.Host.PressKey(Key.Space);
        _level.ExpectEnding(31);
        // The count is still 1 after the space bar, so the second press did not run the shutter
        // again.
        Assert.Equal(1, Game.Runs("Shutter"));
    }

    [Fact]
    public void The_space_bar_does_not_shoot_through_the_pause_menu()
    {
        Game.PressEsc();
        // The menu has to be open before the key arrives, otherwise the press would test the level
        // without it.
        Game.Settle();
        Game.Host.PressKey(Key.Space);
        Game.Settle();
        Assert.Equal(0, Game.Runs("Shutter"));
        Assert.NotNull(Dodo.GetComponent<g6_fly>()!.s);
    }

    /// <summary>
    /// Pairs each ending with the object that shows its photo and the aiming it needs. Ending 31
    /// needs none, since the viewfinder's starting place already gives the empty sky.
    /// </summary>
    public static TheoryData<int, string, Action<Playthrough>> Outros() => new()
    {
        { 30, "Content/Meadow/FrontPage", p => WaitForTheDodo(Aim(p, new Vector2(320, FlightY))) },
        { 31, "Content/Meadow/SkyPhoto", _ => { } },
        { 32, "Content/Meadow/Portrait", p => AimAt(p, "Grandpa") },
    };

    [Theory]
    [MemberData(nameof(Outros), DisableDiscoveryEnumeration = true)]
    public void Each_outro_shows_the_endings_own_picture_for_two_seconds_before_the_card(int ending, string photo, Action<Playthrough> aim)
    {
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        // Looks for the ending's catalog picture anywhere in the meadow except under the sky and
        // the shutter, so that a matching sprite in the scenery or on the button is not taken for
        // the photo.
        bool PictureShown() => Game.Host.Get(Game.P("Content/Meadow")).GetComponentsInChildren<Image>()
            .Any(image => image.Sprite?.Path == picture && image.GameObject.ActiveInHierarchy && !image.GameObject.Path.Contains("/Sky/")
                          && !image.GameObject.Path.Contains("/Shutter/"));
        aim(_level);
        Game.Host.Tap(Game.P("Content/Meadow/Shutter"));
        // The clock is read right after the tap, so the card's delay is counted from the shot and
        // includes the second that passes before the watch begins.
        var shot = Game.Host.World.Clock.Time;
        Game.Host.AdvanceSeconds(1);
        Assert.True(OnScreen(photo), photo + " is not shown");
        var (cardAfter, pictureSeconds) = Game.WatchOutro(shot, PictureShown);
        Assert.True(cardAfter >= 2.0, "the card came too soon");
        Assert.True(pictureSeconds >= 1.4, $"{picture} was on screen {pictureSeconds:0.00} s of the outro");
        _level.ExpectEnding(ending);
    }

    [Fact]
    public void The_result_cards_tip_button_opens_this_levels_tip()
    {
        // A shot without aiming is the shortest way to a result card.
        Shutter(_level);
        _level.ExpectEnding(31);
        Game.Host.AdvanceSeconds(2); // the card has faded in
        Game.Host.Tap("UICanvas/UIRoot/WinOrDie/TipButton");
        Game.Settle();
        Assert.True(Game.Host.Get("UICanvas/UIRoot/TipPanel").ActiveInHierarchy);
        // Only the opening words are fixed, so the rest of the tip can be reworded without
        // breaking the test.
        Assert.StartsWith("Drag the viewfinder onto the dotted flight line",
            Game.Host.Get("UICanvas/UIRoot/TipPanel/Root/tip/TipText").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("Grandpa", "Shh! It passes every few seconds. Don't waste the shot!")]
    [InlineData("Camera", "One shot left. Make it count.")]
    public void Grandpa_and_the_camera_answer_a_tap(string who, string line)
    {
        _level.Game.Host.Tap(_level.Object(who).Path);
        Game.Host.AdvanceSeconds(0.5);
        var said = Game.Level!.GetComponentsInChildren<SpeechBubble>()
            .Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => b.GameObject.Find("Text")!.GetComponent<Text>()!.Value).ToList();
        // The whole list is compared, so a second bubble open at the same time fails too. The
        // missing result card then shows that the tap did not use up the shot.
        Assert.Equal(new[] { line }, said);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Theory]
    [InlineData("Content/Meadow/Sun")]
    [InlineData("Content/Meadow/Cloud")]
    [InlineData("Content/Meadow/Tree")]
    public void Every_prop_wobbles_with_a_sound(string prop)
    {
        var sounds = SoundController.instance!.EffectsStarted;
        Game.Host.Tap(Game.P(prop));
        // The rotation is read while the wobble is still going on; after a longer wait the prop
        // could be upright again.
        Game.Host.Step(6);
        Assert.True(SoundController.instance.EffectsStarted > sounds, prop + " made no sound");
        Assert.NotEqual(0f, Game.Host.Get(Game.P(prop)).Transform.Rotation);
    }
}

/// <summary>Level 13 while its intro card still shows: the card takes the space bar as it takes taps.</summary>
public class Level13IntroCardTests
{
    [Fact]
    public void The_space_bar_does_not_shoot_through_the_intro_card()
    {
        // Starts at the level selection, not through Play, so that the test can enter the level
        // without waiting for the intro card. The tutorial and the earlier levels must be dealt
        // with first for level 13 to be open.
        using var game = new GameTestHost(new GameTestOptions { Start = GameStart.Selection });
        game.CompleteTutorial();
        game.OpenLevelsUpTo(13);
        game.Enter(13, waitForIntroCard: false);
        Assert.True(game.Level!.Find("LevelImage")!.ActiveSelf);
        game.Host.PressKey(Key.Space);
        game.Settle();
        Assert.Equal(0, game.Runs("Shutter"));
        game.WaitForIntroCard();
        game.Host.PressKey(Key.Space); // and once it has gone, the key shoots
        game.Settle();
        // The second press proves that the key does work here, so the 0 above comes from the card
        // and not from a dead key.
        Assert.Equal(1, game.Runs("Shutter"));
    }
}
