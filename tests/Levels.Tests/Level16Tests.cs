/*
 * Plays level 16 from a save written for it, and checks how many appliances are on, which ones,
 * and what Grandpa and the fuse box make of that. The constructor writes the save into a fresh
 * folder and then opens the level on that folder; Dispose closes the level and deletes the folder.
 * Switch and the path helpers turn short tile names into taps and scene lookups for the tests.
 * Where a test looks at the middle of a scene, it taps through Game.Host and steps or runs to a
 * condition; otherwise it uses Playthrough's Tap.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 16, Weak Fuse: the three endings as a player reaches them, the switches, the warm fuse, Grandpa's grumbles and the answers.</summary>
public class Level16Tests : IDisposable
{
    /// <summary>
    /// Set before the constructor's body runs, since both the save and the game options there need
    /// the same folder.
    /// </summary>
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    public Level16Tests()
    {
        // a player who reaches level 16 has won fourteen levels before it: their save has the frontier at 15
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 15 });
        // Comes after the save is written, so that the game starts with the frontier at 15.
        _level = GameTestHost.Play(16, new GameTestOptions { DataDir = _dataDir });
    }

    public void Dispose()
    {
        // The level is closed before its folder goes, as the running game may still use files in
        // it.
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Ends with a slash, so object names are joined to it directly.
    /// </summary>
    private const string Room = "Content/LivingRoom/";

    /// <summary>Each switch, the appliance it runs and the picture that shows the appliance is on.</summary>
    private static readonly Dictionary<string, string> OnPicture = new()
    {
        ["LampSwitch"] = Room + "LampGlow",
        ["TvSwitch"] = Room + "Tv/Show",
        ["KettleSwitch"] = Room + "Kettle/Steam",
    };

    /// <summary>
    /// Reads the object's own flag and ignores its parents. It suits checks that something was
    /// itself switched on or off; OnScreen also asks that the parents are active.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveSelf;

    private bool OnScreen(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    /// <summary>
    /// The tile's colour and its RaycastTarget, which decides whether it takes taps, are both read
    /// from this Image.
    /// </summary>
    private Image Tile(string tile) => _level.Object(Room + tile).GetComponent<Image>()!;

    /// <summary>
    /// True only while the clip is playing, so the moment of the call matters. EffectsStarted, used
    /// elsewhere here, counts starts and can be read later.
    /// </summary>
    private bool Heard(string clip) =>
        SoundController.instance!.EffectSounds.Any(p => p.IsPlaying && p.Clip?.Path == "Sounds/Effects/" + clip);

    /// <summary>The lines in the speech bubbles on screen now.</summary>
    private List<string> Said() => Game.Level!.GetComponentsInChildren<SpeechBubble>()
        .Where(b => b.GameObject.ActiveInHierarchy)
        .Select(b => b.GameObject.Find("Text")!.GetComponent<Text>()!.Value).ToList();

    /// <summary>
    /// Taps in the order given, and the order can matter: the third appliance to come on blows the
    /// fuse. With no tiles it does nothing, which leaves the level as it opened.
    /// </summary>
    private static Playthrough Switch(Playthrough p, params string[] tiles)
    {
        foreach (var tile in tiles) p.Tap(tile);
        return p;
    }

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves)
    {
        public override string ToString() => $"ending {Ending}: {Title}";
    }

    /// <summary>
    /// Endings 39 and 66 need the kettle, one more appliance and then a tap on Grandpa. Ending 40
    /// has no such tap, because the third switch sets it off by itself.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(39, "win", "Tea and Telly", p => Switch(p, "KettleSwitch", "TvSwitch").Tap("Grandpa")),
        new(40, "fail", "Blackout", p => Switch(p, "LampSwitch", "TvSwitch", "KettleSwitch")),
        new(66, "win", "Story Time", p => Switch(p, "KettleSwitch", "LampSwitch").Tap("Grandpa")),
    };

    /// <summary>
    /// The rows hold delegates, which xUnit cannot serialize, so they are listed at run time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_a_win_moves_the_frontier(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level16Cleared"));
        // The two wins move the frontier from 15 to 16 and set the mark for level 17; the blackout
        // leaves 15 and 0.
        Assert.Equal(won ? 16 : 15, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck17"));
    }

    /// <summary>
    /// The columns are the ending, its taps parted by spaces, the object that carries the joke and
    /// a line to be heard. The last tap is the one that starts the outro, and an empty line means
    /// that no line is checked.
    /// </summary>
    public static TheoryData<int, string, string, string> Outros() => new()
    {
        { 39, "KettleSwitch TvSwitch Grandpa", Room + "Cinema", "Just like the cinema!" },
        { 40, "LampSwitch TvSwitch KettleSwitch", Room + "Blackout/Smoke", "…MAX TWO, it says." },
        { 66, "KettleSwitch LampSwitch Grandpa", Room + "Grandpa/SleepFace", "" },
    };

    [Theory]
    [MemberData(nameof(Outros))]
    public void Each_outro_plays_its_joke_with_the_endings_picture_for_two_seconds_before_the_card(int ending, string taps, string joke, string line)
    {
        var moves = taps.Split(' ');
        // For "KettleSwitch TvSwitch Grandpa" the two switches are tapped here and Grandpa is left
        // for the raw tap below, so the outro can be watched step by step.
        Switch(_level, moves[..^1]);
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        bool PictureShown() => Game.Level!.GetComponentsInChildren<Image>().Any(image => image.Sprite?.Path == picture);

        Game.Host.Tap(_level.Object(moves[^1]));
        var tapped = Game.Host.World.Clock.Time;
        double jokeFor = 0, pictureFor = 0;
        var lines = new HashSet<string>();
        // Ends when the card comes, or after 10 s of game time so that a missing card cannot hang
        // the test. What is on screen is sampled before each step and adds one step's length to
        // its total. The spoken lines are gathered in a set, since a bubble may be gone before the
        // card arrives.
        while (!Game.Scene.winOrDieRoot!.ActiveSelf && Game.Host.World.Clock.Time - tapped < 10)
        {
            if (OnScreen(joke)) jokeFor += Game.Host.FixedStep;
            if (PictureShown()) pictureFor += Game.Host.FixedStep;
            lines.UnionWith(Said());
            Game.Host.Step();
        }
        Assert.True(Game.Host.World.Clock.Time - tapped >= 2.0, $"the card came {Game.Host.World.Clock.Time - tapped:0.00} s after the tap");
        Assert.True(jokeFor >= 2.0, $"{joke} was on screen {jokeFor:0.00} s");
        Assert.True(pictureFor >= 2.0, $"{picture} was on screen {pictureFor:0.00} s");
        if (line != "") Assert.Contains(line, lines);
        _level.ExpectEnding(ending);
    }

    [Theory]
    [InlineData("LampSwitch")]
    [InlineData("TvSwitch")]
    [InlineData("KettleSwitch")]
    public void A_switch_turns_its_appliance_on_and_off_and_its_tile_says_so(string tile)
    {
        // Taken before the first tap, so it is the colour the tile must return to when switched
        // off.
        var off = Tile(tile).Color;
        var clicks = SoundController.instance!.EffectsStarted;

        _level.Tap(tile);
        Assert.True(Shown(OnPicture[tile]));
        Assert.True(OnScreen(Room + tile + "/On") && !Shown(Room + tile + "/Off"));
        Assert.Equal("ON", _level.Object(Room + tile + "/On").GetComponent<Text>()!.Value);
        Assert.NotEqual(off, Tile(tile).Color);
        Assert.True(Tile(tile).RaycastTarget);
        Assert.True(SoundController.instance.EffectsStarted > clicks, "the switch made no click");
        // For the lamp this means the Tv's show and the kettle's steam stay off: a switch runs its
        // own appliance and no other.
        Assert.All(OnPicture.Where(p => p.Key != tile), other => Assert.False(Shown(other.Value)));

        _level.Tap(tile);
        Assert.False(Shown(OnPicture[tile]));
        Assert.True(OnScreen(Room + tile + "/Off") && !Shown(Room + tile + "/On"));
        Assert.Equal(off, Tile(tile).Color);

        // The third tap leaves one appliance on, so a tile can be used again and three taps on one
        // switch are not three appliances.
        _level.Tap(tile); // and on again
        Assert.True(Shown(OnPicture[tile]));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void A_switch_flicked_while_the_one_before_is_still_clicking_is_not_lost()
    {
        // a quick hand: a tenth of a second between flicks
        void Flick(string tile)
        {
            Game.Host.Tap(_level.Object(tile));
            Game.Host.AdvanceSeconds(0.1);
        }
        Flick("LampSwitch");
        Flick("TvSwitch");
        Game.Settle();
        Assert.True(Shown(OnPicture["LampSwitch"]) && Shown(OnPicture["TvSwitch"]));
        Assert.True(Shown(Room + "FuseWarm"));

        Flick("TvSwitch"); // a change of mind: off again, and the kettle instead
        Flick("KettleSwitch");
        // The order of the two flicks has to be kept: the appliances on go from two to one and
        // back to two. Were the kettle handled before the Tv went off, three would be on and the
        // fuse would blow.
        Game.Settle();
        Assert.True(Shown(OnPicture["LampSwitch"]) && Shown(OnPicture["KettleSwitch"]));
        Assert.False(Shown(OnPicture["TvSwitch"]));
        Assert.True(Shown(Room + "FuseWarm"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void Two_appliances_warm_the_fuse_box_which_hums_and_cools_again_when_one_goes_off()
    {
        _level.Tap("LampSwitch");
        Assert.False(Shown(Room + "FuseWarm"));
        _level.Tap("TvSwitch");
        Assert.True(Shown(Room + "FuseWarm")); // the warning comes a switch before the fuse goes
        _level.Tap("LampSwitch");
        Assert.False(Shown(Room + "FuseWarm"));
        // The pair is now Tv and kettle where it was lamp and Tv, so the warmth follows the number
        // of appliances on: 1 cold, 2 warm, 1 cold, 2 warm.
        _level.Tap("KettleSwitch");
        Assert.True(Shown(Room + "FuseWarm"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void Story_time_puts_grandpa_to_sleep_then_the_kettle_clicks_itself_off_and_the_remote_is_yours()
    {
        Switch(_level, "KettleSwitch", "LampSwitch");
        Game.Host.Tap(_level.Object("Grandpa"));
        // Stops as soon as the sleeping face is up, so the checks below see the room before the
        // kettle has clicked off.
        Game.Host.RunUntil(() => OnScreen(Room + "Grandpa/SleepFace"), 300, "Grandpa asleep");
        Assert.True(Shown(Room + "Kettle/Steam")); // asleep before the kettle is done
        Assert.True(OnScreen(Room + "StoryBook") && !Shown(Room + "Book"));
        Assert.False(Shown(Room + "Grandpa/Face"));
        // The second stop: by the time the remote appears, the kettle's steam and its tile must
        // both have gone to off.
        Game.Host.RunUntil(() => OnScreen(Room + "Remote"), 300, "the remote");
        Assert.False(Shown(Room + "Kettle/Steam"));
        Assert.True(Shown(Room + "KettleSwitch/Off") && !Shown(Room + "KettleSwitch/On"));
        Assert.True(Shown(OnPicture["LampSwitch"])); // still reading light
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        // Runs on from the remote to the card, which was not yet up.
        _level.ExpectEnding(66);
    }

    [Fact]
    public void The_blackout_hides_every_on_picture_and_leaves_the_tiles_grey_and_deaf()
    {
        var fresh = Tile("LampSwitch").Color;
        Switch(_level, "LampSwitch", "TvSwitch");
        Game.Host.Tap(_level.Object("KettleSwitch"));
        // Stops in the dark with the card still to come, so the room is checked as the player sees
        // it during the outro.
        Game.Host.RunUntil(() => OnScreen(Room + "Blackout/Bubble"), 600, "Grandpa's voice in the dark");
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.All(OnPicture.Values, picture => Assert.False(Shown(picture)));
        Assert.True(Shown(Room + "Dark"));
        // One tile's colour stands for the rest: all three must match it, and it must differ from
        // the colour a tile had before anything was tapped.
        var grey = Tile("LampSwitch").Color;
        Assert.All(OnPicture.Keys, tile =>
        {
            Assert.False(Tile(tile).RaycastTarget, tile + " still takes taps");
            Assert.Equal(grey, Tile(tile).Color);
            Assert.True(Shown(Room + tile + "/Off"));
        });
        Assert.NotEqual(fresh, grey);
        _level.ExpectEnding(40);
    }

    /// <summary>
    /// A lamp and a Tv are two things on and still get the answer about tea, so the kettle is what
    /// Grandpa looks for first. With the kettle alone he asks for the second thing.
    /// </summary>
    [Theory]
    [InlineData("", "Tea first. Always.")]
    [InlineData("LampSwitch", "Tea first. Always.")]
    [InlineData("LampSwitch TvSwitch", "Tea first. Always.")]
    [InlineData("KettleSwitch", "Tea… and? My show, or a story.")]
    public void Grandpa_grumbles_until_he_has_tea_and_one_more_thing(string switches, string line)
    {
        // Dropping empty entries matters for the first row: without it, "" would split into one
        // empty name and Switch would try to tap that.
        Switch(_level, switches.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Game.Host.Tap(_level.Object("Grandpa"));
        Game.Host.AdvanceSeconds(0.5);
        Assert.Equal(new[] { line }, Said());
        Game.Settle();
        Assert.Empty(Said());
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        // Run counts are not negative, so a sum of 0 means that neither winning scene was started.
        Assert.Equal(0, Game.Runs("Ending39") + Game.Runs("Ending66"));
    }

    [Theory]
    [InlineData("", "Too dark to read.")]
    [InlineData("LampSwitch", "Ooh, that one.")]
    public void The_book_wants_the_lamp(string switches, string line)
    {
        Switch(_level, switches.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Game.Host.Tap(_level.Object("Book"));
        // The wobble is looked for early, while the book is still tilted, and the line half a
        // second later, when the bubble is up.
        Game.Host.Step(6);
        Assert.NotEqual(0f, _level.Object("Book").Transform.Rotation); // it wobbles
        Game.Host.AdvanceSeconds(0.5);
        Assert.Equal(new[] { line }, Said());
    }

    /// <summary>
    /// The third row has the Tv itself switched off and still crackles: what counts is that two
    /// appliances are on, not which.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("KettleSwitch", false)]
    [InlineData("KettleSwitch LampSwitch", true)]
    [InlineData("TvSwitch KettleSwitch", true)]
    public void The_tv_crackles_with_static_only_while_the_fuse_is_warm(string switches, bool crackles)
    {
        Switch(_level, switches.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Game.Host.Tap(_level.Object("Tv"));
        Game.Host.AdvanceSeconds(0.45); // the wobble, then the static
        Assert.Equal(crackles, Shown(Room + "Tv/Static"));
        Assert.Equal(crackles, Heard("crackle"));
        Game.Settle();
        Assert.False(Shown(Room + "Tv/Static"));
    }

    [Theory]
    [InlineData("Lamp")]
    [InlineData("Kettle")]
    [InlineData("Tv")]
    [InlineData("FuseBox")]
    [InlineData("Book")]
    public void Every_prop_answers_a_tap_with_a_wobble_and_a_sound(string prop)
    {
        var sounds = SoundController.instance!.EffectsStarted;
        Game.Host.Tap(_level.Object(prop));
        Game.Host.Step(6);
        Assert.True(SoundController.instance.EffectsStarted > sounds, prop + " made no sound");
        // A rotation other than 0 after six steps means the wobble is under way.
        Assert.NotEqual(0f, _level.Object(prop).Transform.Rotation);
    }

    [Fact]
    public void The_fuse_box_buzzes_and_its_note_shakes()
    {
        Game.Host.Tap(_level.Object("FuseBox"));
        Game.Host.Step(6);
        Assert.True(Heard("buzz"));
        // The note has its own rotation, so this shows that it moves by itself and not just along
        // with the box.
        Assert.NotEqual(0f, _level.Object(Room + "FuseBox/Note").Transform.Rotation);
        Assert.Equal("MAX 2", _level.Object(Room + "FuseBox/Note/Text").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_result_cards_tip_button_opens_this_levels_tip()
    {
        Switch(_level, "LampSwitch", "TvSwitch", "KettleSwitch");
        _level.ExpectEnding(40);
        Game.Host.AdvanceSeconds(2); // the card has faded in
        Game.Host.Tap("UICanvas/UIRoot/WinOrDie/TipButton");
        Game.Settle();
        Assert.True(Game.Host.Get("UICanvas/UIRoot/TipPanel").ActiveInHierarchy);
        // Compared word for word, so a change to the tip's text has to be made here too.
        Assert.Equal("The fuse box says MAX 2. Grandpa always wants his tea — and one more thing.",
            Game.Host.Get("UICanvas/UIRoot/TipPanel/Root/tip/TipText").GetComponent<Text>()!.Value);
    }
}
