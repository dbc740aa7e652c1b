/*
 * Plays level 24 and checks where the bulb hides, how taps move it on, and what the net does on
 * the bulb and on empty places. The constructor starts the level with the frontier at 23 and lets
 * the opening finish, so each test begins with the bulb at the clock. From there each tap moves it
 * one place along Places and round again. The net answers of the places it is not in are switched
 * on, which lets PlacesAnswering tell where the bulb is. Tests that need to see something halfway
 * tap or drop through the host and step time themselves.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 24, The Runaway Tip: the bulb that ran off with the game panel, its hops, the net and the catch.</summary>
public class Level24Tests : IDisposable
{
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    public Level24Tests()
    {
        // a player who reaches level 24 has won the twenty-two levels before it: the frontier is at 23
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 23 });
        _level = GameTestHost.Play(24, new GameTestOptions { DataDir = _dataDir });
        Game.Settle(); // the bulb has run in and hidden
    }

    public void Dispose()
    {
        // The game must be closed before its folder is deleted.
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private const string Room = "Content/Room/";
    private const string Bulb = Room + "Bulb";
    /// <summary>
    /// The order is the bulb's route, so after n hops it hides in the place at index n % 3.
    /// PlacesAnswering keeps this order too, and the tests compare its result as an ordered array.
    /// </summary>
    private static readonly string[] Places = ["Clock", "Plant", "Bookshelf"];

    /// <summary>
    /// Reads the object's own switch only, so it can be true under a hidden parent; OnScreen also
    /// needs the parents to be active.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveSelf;

    private bool OnScreen(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    /// <summary>The hiding places whose net answer is switched on.</summary>
    private string[] PlacesAnswering() => Places.Where(p => Shown(Room + p + "/DropArea")).ToArray();

    /// <summary>
    /// Only bubbles that are active along with their parents count, so the array is empty when
    /// nobody is speaking.
    /// </summary>
    private string[] SpokenLines() => Game.Level!.GetComponentsInChildren<SpeechBubble>()
        .Where(b => b.GameObject.ActiveInHierarchy)
        .Select(b => b.GameObject.Find("Text")!.GetComponent<Text>()!.Value).ToArray();

    /// <summary>Taps the bulb a number of times, each hop played out.</summary>
    private static Playthrough Chase(Playthrough p, int hops)
    {
        for (var i = 0; i < hops; i++) p.Tap("Bulb");
        return p;
    }

    /// <summary>The catch after some hops: where the bulb hides then, and the moves that catch it there.</summary>
    public sealed record Catch(string HidingIn, int Hops)
    {
        public override string ToString() => $"caught in the {HidingIn.ToLowerInvariant()} after {Hops} hops";
    }

    /// <summary>
    /// The first three rows cover each hiding place once, and three hops cover the way round to the
    /// clock again.
    /// </summary>
    public static TheoryData<Catch> Catches() => new()
    {
        new("Clock", 0),
        new("Plant", 1),
        new("Bookshelf", 2),
        new("Clock", 3),
    };

    [Theory]
    [MemberData(nameof(Catches), DisableDiscoveryEnumeration = true)]
    public void The_net_on_the_bulb_catches_it_wherever_it_hides_and_wins_the_level(Catch @catch)
    {
        // The net is picked up before the chase, so that the bulb stays where the last hop left it
        // until the net is used.
        Chase(_level.PickUp("Net"), @catch.Hops);
        Assert.Equal(Places.Where(p => p != @catch.HidingIn), PlacesAnswering());
        // The switched-off answer alone would not show that the bulb is drawn there, so its screen
        // centre must also lie within 120 units of the hiding place's centre.
        var near = Game.Host.ScreenCenterOf(_level.Object(Room + @catch.HidingIn));
        var bulb = Game.Host.ScreenCenterOf(_level.Object(Bulb));
        Assert.True(System.Numerics.Vector2.Distance(near, bulb) < 120, $"the bulb at {bulb} is not by the {@catch.HidingIn} at {near}");

        _level.Use("Net", on: "Bulb").ExpectEnding(61);
        Assert.Equal(0, Game.Runs("Empty")); // the hiding place under the bulb did not answer first
        var card = Game.Scene.winOrDieRoot!.Find("Win")!;
        Assert.Equal("Tip Caught", card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.True(CQ.checkKeyExist("level24Cleared"));
        // the finale waits for every star, and this player has only this one of the last level's
        Assert.Equal(23, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(0, CQ.LoadGameData("LevelNewCheck25"));
    }

    [Fact]
    public void The_catch_as_the_last_missing_star_opens_the_finale()
    {
        // This test needs a different save from the one the constructor wrote, so it uses a folder
        // of its own and removes it itself.
        var data = GameTestHost.FreshDataFolder();
        try
        {
            var save = new Dictionary<string, int> { ["nowlockLevel"] = 23 };
            // Stars 0 to 66 are written except 61, which leaves 66 of the 67 found and the star of
            // this catch as the only one missing.
            for (var star = 0; star < 67; star++)
                if (star != 61) save["starislock" + star] = 1;
            new SaveFile(data).Save(CQ.SaveKey, save);
            // The block closes the first game before the second starts on the same folder, so the
            // second has to read what was saved.
            using (var first = GameTestHost.Play(24, new GameTestOptions { DataDir = data }))
            {
                first.Game.Settle();
                // One hop takes the bulb to the plant, where the net then catches it.
                first.PickUp("Net").Tap("Bulb").Use("Net", on: "Bulb").ExpectEnding(61);
                Assert.Equal(24, CQ.LoadGameData("nowlockLevel"));
            }

            // started again, the finale is open
            using var second = new GameTestHost(new GameTestOptions { DataDir = data });
            Assert.Equal(24, CQ.LoadGameData("nowlockLevel"));
            Assert.Equal(1, CQ.LoadGameData("LevelNewCheck25"));
            Assert.Equal(1, CQ.LoadGameData("endislock61"));
        }
        finally
        {
            // The second host belongs to the try block and is disposed when that block ends,
            // before this delete runs. The folder is removed even when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_opening_takes_the_game_panel_away_and_the_bulb_hides_by_the_clock_blinking()
    {
        Assert.False(Game.Scene.gamePanel!.ActiveSelf); // no settings, no tip, no caption
        Assert.True(OnScreen(Bulb));
        Assert.Equal(new[] { "Plant", "Bookshelf" }, PlacesAnswering());
        var glow = _level.Object(Bulb + "/Glow").GetComponent<TweenAnimation>()!;
        Assert.True(glow.IsPlaying);
        // A loop count of -1 marks a tween that repeats without end, and the search below uses the
        // same value to find others.
        Assert.Equal(-1, glow.Loops);
        // nothing else in the room loops
        var loops = Game.Level!.GetComponentsInChildren<TweenAnimation>().Where(t => t.Loops == -1).ToList();
        Assert.Equal(new[] { glow }, loops);
    }

    [Fact]
    public void A_tap_makes_the_bulb_hop_clock_plant_bookshelf_clock_and_say_nope_and_the_answers_follow()
    {
        // The two arrays go in step: the controller hops[i] is the one that lands the bulb in
        // next[i]. The third entry closes the circle at the clock.
        string[] hops = ["HopToPlant", "HopToShelf", "HopToClock"];
        string[] next = ["Plant", "Bookshelf", "Clock"];
        for (var i = 0; i < hops.Length; i++)
        {
            Game.Host.Tap(Game.P(Bulb));
            // The line is read shortly after the tap, before Settle plays the hop out, since the
            // bubble goes away again.
            Game.Host.AdvanceSeconds(0.3);
            Assert.Equal(new[] { "Nope!" }, SpokenLines());
            Game.Settle();
            Assert.Equal(1, Game.Runs(hops[i]));
            Assert.Equal(Places.Where(p => p != next[i]), PlacesAnswering());
        }
        Game.Host.AdvanceSeconds(1.5);
        Assert.Empty(SpokenLines());
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    /// <summary>
    /// Each row names a place the bulb is not in after that many hops. After two hops it is in the
    /// bookshelf, so the plant is empty.
    /// </summary>
    [Theory]
    [InlineData(0, "Plant")]
    [InlineData(0, "Bookshelf")]
    [InlineData(1, "Clock")]
    [InlineData(2, "Plant")]
    public void The_net_on_an_empty_hiding_place_says_so_and_stays_in_the_bag(int hops, string place)
    {
        Chase(_level.PickUp("Net"), hops);
        // The net is dropped on the place's own DropArea, which answers only while the bulb is
        // elsewhere.
        Game.Drop(_level.Item("Net"), Room + place + "/DropArea");
        Game.Host.AdvanceSeconds(0.5);
        Assert.Equal(new[] { "Empty. Look for the blinking." }, SpokenLines());
        // Two seconds after the drop in all, the line must be gone, while the net is still held.
        Game.Host.AdvanceSeconds(1.5);
        Assert.Empty(SpokenLines());
        Assert.True(_level.Holds("Net"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Theory]
    [InlineData("Clock")]
    [InlineData("Plant")]
    [InlineData("Bookshelf")]
    public void The_hiding_places_wobble_with_a_sound(string place) => Game.ExpectWobbleWithSound(Room + place);

    [Fact]
    public void The_billboard_promises_a_tip_for_an_advert_and_owns_up()
    {
        Assert.True(OnScreen(Room + "Billboard/Advert"));
        Assert.Equal("WATCH AN AD FOR A TIP!", _level.Object(Room + "Billboard/Advert").GetComponent<Text>()!.Value);
        Game.ExpectWobbleWithSound(Room + "Billboard");
        Game.Settle();
        Assert.False(Shown(Room + "Billboard/Advert"));
        Assert.Equal("Just kidding. Adverts don't know where it is either.", _level.Object(Room + "Billboard/Kidding").GetComponent<Text>()!.Value);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void The_exit_sign_is_the_way_back_to_the_selection()
    {
        Game.Host.Tap(Game.P(Room + "ExitSign"));
        Game.Host.RunUntil(() => Game.Scene.selectPanel!.ActiveSelf, 120, "back on the selection");
        // Leaving by the sign must not count as a catch: ending 61 stays unfound and the frontier
        // stays at 23.
        Assert.Equal(0, CQ.LoadGameData("endislock61"));
        Assert.Equal(23, CQ.LoadGameData("nowlockLevel"));
    }

    [Fact]
    public void The_caught_bulb_wriggles_in_the_net_gives_its_tip_and_runs_back_to_its_corner_before_the_card()
    {
        _level.PickUp("Net");
        // Dropped through the host and not with Use, so that the test can step through the outro
        // and measure it.
        Game.Drop(_level.Item("Net"), Bulb + "/DropArea");
        var dropped = Game.Host.World.Clock.Time;
        Assert.DoesNotContain(_level.Item("Net"), _level.Bag.items); // it went over the bulb
        double netted = 0;
        string? said = null;
        var corner = System.Numerics.Vector2.Zero;
        // Samples the outro once per step until the card appears. The limit of 10 simulated
        // seconds makes a card that never comes end in a failed check and not in an endless loop.
        while (!Game.Scene.winOrDieRoot!.ActiveSelf && Game.Host.World.Clock.Time - dropped < 10)
        {
            if (OnScreen(Bulb + "/Net")) netted += Game.Host.FixedStep;
            // Keeps the last line seen, since the bubble may be gone again by the time the card
            // appears.
            said = SpokenLines().FirstOrDefault() ?? said;
            // Overwritten on each pass, so after the loop it holds where the bulb was just before
            // the card appeared.
            corner = Game.Host.ScreenCenterOf(_level.Object(Bulb));
            Game.Host.Step();
        }
        Assert.Equal(0, Game.Runs("Empty"));
        Assert.True(netted >= 2.0, $"the bulb was in the net {netted:0.00} s");
        Assert.Equal("Fine. Here's your tip: you just did it.", said);
        Assert.True(corner.X < 110 && corner.Y > GameScreen.Height - 110, $"the bulb ended at {corner}, not in the tip button's corner");
        _level.ExpectEnding(61);
    }

    [Fact]
    public void Its_button_on_the_selection_opens_the_level_on_the_room()
    {
        Assert.Equal("Level24", Game.Level!.Name);
        Assert.Equal(24, Game.Scene.lm!.nowlevel);
        Assert.True(OnScreen(Room + "Net"));
        Assert.True(OnScreen(Room + "ExitSign"));
    }
}
