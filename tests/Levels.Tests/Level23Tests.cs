/*
 * Plays level 23 in a real game host and checks how the thief moves between six portrait frames,
 * what moves him, and what catching him records. The constructor writes a save and starts the
 * level on it, and Dispose closes the game before its folder goes. The tests act through _level or
 * directly through Game.Host, advance simulated time, then read which frames show a Disguise child
 * instead of their Portrait. ExpectThiefAt is the shared check. The expected positions rest on one
 * route, 3, 6, 1, 4, 2, 5 and back to 3, which begins at frame 3 when the level opens.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 23, Lights Out: the thief among the portraits, the clock, the catalogue and the catch.</summary>
public class Level23Tests : IDisposable
{
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    public Level23Tests()
    {
        // a player who reaches level 23 has won the levels before it
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 22 });
        // The save has to be in the folder before this call, because the game is started on that
        // folder and takes its progress from it.
        _level = GameTestHost.Play(23, new GameTestOptions { DataDir = _dataDir });
    }

    public void Dispose()
    {
        // The game is closed first, so that it no longer uses the folder when the folder is
        // deleted.
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private const string Gallery = "Content/Gallery/";

    private static string Frame(int n) => $"{Gallery}Frame{n}";

    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveSelf;

    /// <summary>The frames that show the thief's disguise (and no longer their own portrait).</summary>
    private int[] ThiefAt() => Enumerable.Range(1, 6).Where(n => Shown(Frame(n) + "/Disguise")).ToArray();

    private void ExpectThiefAt(int frame)
    {
        // Comparing whole arrays fails when no frame is disguised and also when two are, so this
        // proves there is a single thief as well as where he is.
        Assert.Equal(new[] { frame }, ThiefAt());
        Assert.False(Shown(Frame(frame) + "/Portrait"));
        Assert.All(Enumerable.Range(1, 6).Where(n => n != frame), n => Assert.True(Shown(Frame(n) + "/Portrait")));
    }

    public sealed record Walkthrough(int Ending, string Result, string Says, Action<Playthrough> Moves)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// Each set of moves must end on the frame the thief has reached. In the second, the wrong
    /// guess sends him from 3 to 6, and the two switch taps send him to 1 and then 4, so Frame4 is
    /// the catch.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(60, "win", "the catalogue, then the smirk on the wrong side", p => p
            .Tap("Catalogue").Wait(3).Tap(Gallery + "CatalogueCloseUp/Card")
            .Tap("Frame3")),
        new(60, "win", "a wrong guess, two blackouts, then sunglasses instead of round glasses", p => p
            .Tap("Frame1").Tap("LightSwitch").Tap("LightSwitch")
            .Tap("Frame4")),
    };

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Catching_the_thief_wins_records_its_star_and_opens_the_next_level(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        Assert.Equal(walkthrough.Result, Game.AwaitResult());
        Assert.True(CQ.checkKeyExist("level23Cleared"));
        // The save began at 22, so 23 shows that this win moved the frontier, and the next line
        // that level 24 is marked as new.
        Assert.Equal(23, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(1, CQ.LoadGameData("LevelNewCheck24"));
    }

    [Fact]
    public void The_thief_takes_frame_three_first_then_visits_every_frame_in_his_order_and_round_again()
    {
        ExpectThiefAt(3);
        // Six taps bring him back to frame 3, and the seventh shows that the same order starts
        // over.
        foreach (var next in new[] { 6, 1, 4, 2, 5, 3, 6 })
        {
            _level.Tap("LightSwitch");
            ExpectThiefAt(next);
        }
    }

    [Fact]
    public void The_lights_go_out_when_the_clock_runs_out_and_every_tap_winds_it_back_to_full()
    {
        ExpectThiefAt(3);
        // The times bracket a full clock. After 4.5 seconds and a tap, another 4.5 pass without a
        // blackout, though 9 have gone by in all. The further 2.5 make 7 since the tap, which is
        // enough to move him.
        Game.Host.AdvanceSeconds(4.5);
        _level.Tap("StoneHead"); // a line, and the clock starts again from full
        Assert.True(Shown(Gallery + "StoneBubble") || Game.Host.Logs.Contains("StoneHead"));
        Game.Host.AdvanceSeconds(4.5);
        ExpectThiefAt(3);
        Game.Host.AdvanceSeconds(2.5);
        Game.Settle();
        ExpectThiefAt(6);
        Game.Host.AdvanceSeconds(7.5);
        Game.Settle();
        ExpectThiefAt(1); // and on, for as long as he is free
    }

    [Fact]
    public void The_clock_stands_still_while_the_catalogue_is_open_and_shows_the_six_faces_as_they_should_be()
    {
        _level.Tap("Catalogue");
        Assert.True(Shown(Gallery + "CatalogueCloseUp"));
        var faces = Enumerable.Range(1, 6)
            .Select(n => _level.Object($"{Gallery}CatalogueCloseUp/Card/Face{n}/Face").GetComponent<Image>()!.Sprite!.Path).ToArray();
        var portraits = Enumerable.Range(1, 6)
            .Select(n => _level.Object(Frame(n) + (n == 3 ? "/Disguise" : "/Portrait")).GetComponent<Image>()!.Sprite!.Path).ToArray();
        // Index 2 is frame 3, where the thief stands at the start and the portrait is hidden, so
        // that pair is left out and the other five are compared by sprite path.
        Assert.Equal(portraits.Where((_, i) => i != 2), faces.Where((_, i) => i != 2));
        Assert.Equal("Catalogue", _level.Object($"{Gallery}CatalogueCloseUp/Card/Title").GetComponent<Text>()!.Value);

        // Fifteen seconds is about twice what the clock needs to run out, so a thief still in
        // frame 3 means that the open catalogue holds it.
        Game.Host.AdvanceSeconds(15);
        ExpectThiefAt(3);
        _level.Tap(Gallery + "CatalogueCloseUp/Card");
        Assert.False(Shown(Gallery + "CatalogueCloseUp"));
        Game.Host.AdvanceSeconds(5);
        ExpectThiefAt(3); // a fresh clock after closing
        // With the 5 seconds before, this makes 7 since the catalogue closed, the same span that
        // brings a blackout in the clock test.
        Game.Host.AdvanceSeconds(2);
        Game.Settle();
        ExpectThiefAt(6);
    }

    [Fact]
    public void Each_disguise_changes_the_shape_of_its_portrait_mirrored_or_another_face()
    {
        for (var n = 1; n <= 6; n++)
        {
            var portrait = Game.Host.Get(Game.P(Frame(n) + "/Portrait"));
            var disguise = Game.Host.Get(Game.P(Frame(n) + "/Disguise"));
            var sameFace = portrait.GetComponent<Image>()!.Sprite!.Path == disguise.GetComponent<Image>()!.Sprite!.Path;
            // A disguise may reuse the portrait's sprite only when its X scale is negative, which
            // mirrors it; a different sprite passes whatever its scale.
            Assert.True(!sameFace || disguise.Transform.Scale.X < 0, $"frame {n}'s disguise looks just like its portrait");
        }
    }

    [Fact]
    public void A_wrong_accusation_is_answered_and_puts_the_lights_out_at_once()
    {
        // The count is taken before the tap, so that only effects started afterwards can raise it.
        var wrong = SoundController.instance!.EffectsStarted;
        Game.Host.Tap(Game.P(Frame(1)));
        Game.Host.RunUntil(() => Shown(Gallery + "WrongBubble"), 30, "the guard's answer");
        Assert.Equal("That one's always looked like that.", _level.Object(Gallery + "WrongBubble").GetComponentInChildren<Text>()!.Value);
        Assert.True(SoundController.instance.EffectsStarted > wrong);
        Game.Settle();
        // One step along the route from 3 to 6 shows that the wrong guess itself caused a
        // blackout, with no time advanced to run the clock out.
        ExpectThiefAt(6);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Theory]
    [InlineData("StoneHead", "StoneBubble", "Stone-faced, as always.")]
    [InlineData("Guard", "CalmBubble", "Keep calm and compare.")]
    public void The_stone_head_and_the_guard_answer_with_a_line(string tapped, string bubble, string line)
    {
        Game.Host.Tap(Game.P(Gallery + tapped));
        Game.Host.RunUntil(() => Shown(Gallery + bubble), 30, "the line");
        Assert.Equal(line, _level.Object(Gallery + bubble).GetComponentInChildren<Text>()!.Value);
        Game.Settle();
        Assert.False(Shown(Gallery + bubble));
    }

    [Fact]
    public void The_outro_shows_the_painter_for_two_seconds_before_the_card()
    {
        // The expected picture comes from the catalogue entry for ending 60, so the test follows
        // the entry if its picture is changed.
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(60)!.Picture!.Path;
        bool PictureShown() => Game.Level!.GetComponentsInChildren<Image>().Any(image => image.Sprite?.Path == picture);

        Game.Host.Tap(Game.P(Frame(3)));
        // The time is noted right after the tap and before any step, so the wait for the card is
        // measured from the catch itself.
        var tapped = Game.Host.World.Clock.Time;
        Game.Host.Step(3);
        Assert.False(Shown("Scripts/ClockTimer"), "the clock still runs after the catch");
        var (cardAfter, pictureSeconds) = Game.WatchOutro(tapped, PictureShown);
        Assert.True(cardAfter >= 2.0);
        Assert.True(pictureSeconds >= 2.0, $"{picture} was on screen {pictureSeconds:0.00} s");
    }
}
