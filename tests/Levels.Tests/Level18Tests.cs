/*
 * Plays level 18 through the test host and checks what the suitcase lock makes of a packing. xUnit
 * builds the class anew for each case, so a test starts on a freshly entered level in _level, and
 * Dispose closes it. Most tests fill the case with Pack, tap the lock, and then read the card, the
 * bubbles and the saved progress in the static CQ store. Moves on _level take bare names and page
 * to the thing themselves; a raw Game.Host.Tap takes a full path and needs PageTo first, but
 * leaves a bubble or outro running so that it can be watched.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// Level 18, Pack for the Beach: every ending as a player packs for it, the lock's answer to a packing that
/// is no plan, the handle that tips the suitcase out, and an answer for every other tap.
/// </summary>
public class Level18Tests : IDisposable
{
    private readonly Playthrough _level = GameTestHost.Play(18);

    public void Dispose() => _level.Dispose();

    private GameTestHost Game => _level.Game;

    /// <summary>
    /// Asks for ActiveInHierarchy, so an object that is active itself under a hidden parent counts
    /// as not shown.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    /// <summary>
    /// The root holds both the Win and the Die card, so false here means that no ending of either
    /// kind has shown its result.
    /// </summary>
    private bool CardShown => Game.Scene.winOrDieRoot!.ActiveSelf;

    private const string Lock = "Content/Bedroom/Suitcase/Lock";
    private const string Handle = "Content/Bedroom/Suitcase/Handle";
    private const string NotAPlan = "Content/Bedroom/Suitcase/Lock/Bubble";

    /// <summary>
    /// Each name doubles as the key to a copy in the suitcase: the tests put "Packed" before it, so
    /// "Scarf" lies in the case as "PackedScarf". A thing added here needs such a copy.
    /// </summary>
    private static readonly string[] Everything = ["Swimsuit", "Scarf", "Gloves", "SunHat", "Sunglasses", "Carrot", "Skis", "Sunscreen"];

    /// <summary>Taps each thing where it lies (paging to it), which packs it.</summary>
    private static Playthrough Pack(Playthrough p, params string[] things)
    {
        // With no things the loop does nothing and the case stays empty, which the first row of
        // Packings relies on.
        foreach (var thing in things) p.Tap(thing);
        return p;
    }

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Title, Action<Playthrough> Moves, string Says)
    {
        /// <summary>
        /// Labels the test case. Says tells apart two rows that reach the same ending, and the
        /// record's own text would print the delegate's type instead.
        /// </summary>
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// Endings 43, 44 and 46 come twice: once by the shortest packing and once by a harder route.
    /// Ending 43 still holds with a carrot and sunscreen added, and 44 with skis added. The second
    /// 46 packs a swimsuit first, which the handle must clear, because 46 is refused as soon as a
    /// third thing is in the case.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(43, "Snow Day at the Beach", p => Pack(p, "Scarf", "Gloves", "Skis").Tap("Lock"), "scarf, gloves and skis"),
        new(43, "Snow Day at the Beach", p => Pack(p, "Skis", "Carrot", "Gloves", "Sunscreen", "Scarf").Tap("Lock"), "the winter things and a snack"),
        new(44, "Frozen Tourist", p => Pack(p, "Swimsuit", "Sunglasses").Tap("Lock"), "swimsuit and sunglasses"),
        new(44, "Frozen Tourist", p => Pack(p, "Sunscreen", "Swimsuit", "SunHat", "Sunglasses", "Skis").Tap("Lock"), "the beach things, skis and all"),
        new(45, "Overpacked", p => Pack(p, Everything).Tap("Lock"), "everything"),
        new(46, "Snowman by the Sea", p => Pack(p, "Carrot", "Scarf").Tap("Lock"), "just a carrot and a scarf"),
        new(46, "Snowman by the Sea", p => Pack(Pack(p, "Swimsuit", "Carrot").Tap("Handle").Wait(0.6), "Scarf", "Carrot").Tap("Lock"),
            "a carrot and a scarf after tipping the case out"),
    };

    /// <summary>
    /// A Walkthrough carries a delegate, which xUnit can't serialize, so the rows are enumerated
    /// when the test runs and not at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_a_win_opens_the_next_level(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Ending is 43 or 46;
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.True(card.ActiveSelf);
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level18Cleared"));
        // A win moves the mark to 18 and flags level 19 as new; after a loss the mark reads 17 and
        // the flag 0.
        Assert.Equal(won ? 18 : 17, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck19"));
        // The other three endings must read 0, so a packing that set off two endings at once would
        // fail here.
        Assert.All(new[] { 43, 44, 45, 46 }.Where(e => e != walkthrough.Ending), e => Assert.Equal(0, CQ.LoadGameData("endislock" + e)));
    }

    /// <summary>What the lock does with a packing: its ending, or none ("not a plan").</summary>
    public static TheoryData<string[], int?> Packings() => new()
    {
        { [], null },
        { ["Carrot"], null },
        { ["Scarf"], null },
        { ["Carrot", "Scarf"], 46 },
        { ["Scarf", "Carrot"], 46 },
        { ["Carrot", "Gloves"], null },
        { ["Carrot", "Scarf", "Sunscreen"], null },
        { ["Scarf", "Gloves"], null }, // no skis
        { ["Scarf", "Gloves", "Skis", "SunHat"], null },
        { ["Swimsuit"], null },
        { ["Swimsuit", "Sunglasses", "Gloves"], null },
        { ["Swimsuit", "Scarf", "Gloves", "SunHat", "Sunglasses", "Carrot", "Skis"], null }, // all but the sunscreen
    };

    /// <summary>
    /// A null ending means that the lock refuses. Many rows are near misses: scarf, gloves and skis
    /// give 43, but the same three with a sun hat give null; swimsuit and sunglasses give 44, but
    /// with gloves added they give null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Packings))]
    public void The_lock_ends_the_level_only_for_a_packing_of_one_ending_and_says_not_a_plan_to_the_rest(string[] packed, int? ending)
    {
        Pack(_level, packed);
        _level.PageTo(_level.Object(Lock));
        var forecast = Game.Host.Get(Game.P("Content/LivingRoom/TV/Forecast")).GetComponent<TwistEndings.Runtime.Tweening.TweenAnimation>()!;
        Game.Host.Tap(Game.P(Lock));
        // One moment serves both branches: after 0.6 s a refusal has its bubble up, while an
        // accepted packing must show none.
        Game.Host.AdvanceSeconds(0.6);
        if (ending is { } e)
        {
            Assert.False(Shown(NotAPlan));
            _level.ExpectEnding(e);
            return;
        }
        Assert.True(Shown(NotAPlan), "the lock did not answer");
        Assert.Equal("Hmm. That's not a plan.", Game.Host.Get(Game.P(NotAPlan + "/Text")).GetComponent<Text>()!.Value);
        Assert.True(forecast.IsPlaying, "the forecast on the TV does not flash");
        // Lets the bubble go and then waits two seconds more, so that an ending that starts late
        // would still be caught by the checks below.
        Game.Settle();
        Game.Host.AdvanceSeconds(2);
        Assert.False(CardShown);
        Assert.False(Shown(NotAPlan));
        Assert.All(new[] { 43, 44, 45, 46 }, n => Assert.Equal(0, CQ.LoadGameData("endislock" + n)));
        // A refusal leaves the packing as it was, so the player can go on from it.
        Assert.All(packed, thing => Assert.True(_level.Object("Packed" + thing).ActiveSelf, thing + " fell out of the case"));
    }

    [Fact]
    public void Packing_moves_a_thing_into_the_case_and_a_tap_on_its_copy_only_wobbles_it()
    {
        _level.Tap("Scarf");
        Assert.False(Shown("Content/Wardrobe/Scarf"));
        Assert.True(Shown("Content/Bedroom/Suitcase/PackedScarf"));
        _level.Tap("Carrot");
        Game.ExpectWobbleWithSound("Content/Bedroom/Suitcase/PackedScarf");
        Game.Settle();
        Game.ExpectWobbleWithSound("Content/Bedroom/Suitcase/PackedCarrot");
        Game.Settle();
        Assert.True(Shown("Content/Bedroom/Suitcase/PackedScarf")); // still packed, and packed once
        // Ending 46 takes a carrot and a scarf and nothing else, so reaching it proves that the
        // taps on the copies neither removed nor added anything.
        _level.Tap("Lock").ExpectEnding(46);
    }

    [Fact]
    public void The_handle_tips_everything_back_to_its_place_and_forgets_the_packing()
    {
        Pack(_level, "Swimsuit", "Scarf", "Gloves", "Skis");
        _level.Tap("Handle").Wait(0.6);
        // Goes through all eight things, not just the four packed, so the untouched ones must also
        // still lie in place without a copy in the case.
        Assert.All(Everything, thing => Assert.True(_level.Object(thing).ActiveSelf, thing + " is not back in its place"));
        Assert.All(Everything, thing => Assert.False(Shown("Content/Bedroom/Suitcase/Packed" + thing), thing + " is still in the case"));
        Assert.False(CardShown);

        // the swimsuit, gloves and skis of before the tip-out would rule the snowman out if they were remembered
        Pack(_level, "Carrot", "Scarf").Tap("Lock").ExpectEnding(46);
    }

    [Fact]
    public void The_tv_presenter_says_snow_on_the_coast()
    {
        _level.PageTo(_level.Object("TV"));
        // Effects are counted before the tap and compared after it, which catches a sound even if
        // it has already ended.
        var sounds = SoundController.instance!.EffectsStarted;
        Game.Host.Tap(Game.P("Content/LivingRoom/TV"));
        Game.Host.AdvanceSeconds(0.3);
        Assert.True(SoundController.instance.EffectsStarted > sounds);
        Assert.True(Shown("Content/LivingRoom/TV/Bubble"));
        Assert.Equal("Snow on the coast!", Game.Host.Get(Game.P("Content/LivingRoom/TV/Bubble/Text")).GetComponent<Text>()!.Value);
        Game.Settle();
        Assert.False(Shown("Content/LivingRoom/TV/Bubble"));
    }

    /// <summary>
    /// The lock is among the props: tapped with an empty case it refuses, and it has to wobble and
    /// sound like the others.
    /// </summary>
    [Theory]
    [InlineData("Content/Wardrobe/Shoes")]
    [InlineData("Content/Wardrobe/Socks")]
    [InlineData("Content/Bedroom/Books")]
    [InlineData("Content/Bedroom/Suitcase/Lock")]
    [InlineData("Content/LivingRoom/Sun")]
    [InlineData("Content/LivingRoom/Plant")]
    [InlineData("Content/LivingRoom/TV")]
    public void Every_prop_wobbles_with_a_sound(string prop)
    {
        _level.PageTo(Game.Host.Get(Game.P(prop)));
        Game.ExpectWobbleWithSound(prop);
    }

    public static TheoryData<int, string[]> Outros() => new()
    {
        { 43, ["Scarf", "Gloves", "Skis"] },
        { 44, ["Swimsuit", "Sunglasses"] },
        { 45, Everything },
        { 46, ["Carrot", "Scarf"] },
    };

    [Theory]
    [MemberData(nameof(Outros))]
    public void Each_outro_shows_the_endings_own_picture_for_two_seconds_before_the_card(int ending, string[] packed)
    {
        Pack(_level, packed);
        _level.PageTo(_level.Object(Lock));
        // The picture's path comes from the ending catalog, so the test follows when an ending is
        // given another picture.
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        Game.Host.Tap(Game.P(Lock));
        // Read before another frame is stepped, so the outro is timed from the tap itself.
        var tapped = Game.Host.World.Clock.Time;
        var (cardAfter, pictureSeconds) = Game.WatchOutro(tapped, () => Game.Level!.GetComponentsInChildren<Image>().Any(i => i.Sprite?.Path == picture));
        Assert.True(cardAfter >= 2.0, $"the card came {cardAfter:0.00} s after the lock");
        // The picture may come up a little after the tap, so it needs only 1.4 s on screen while
        // the card must hold off for 2.0 s.
        Assert.True(pictureSeconds >= 1.4, $"{picture} was on screen {pictureSeconds:0.00} s of the outro");
        _level.ExpectEnding(ending);
    }

    [Fact]
    public void Its_button_on_the_selection_opens_the_level_on_the_bedroom()
    {
        // the host came here as a player does: the level's button on the selection, then Start
        Assert.Equal("Level18", Game.Level!.Name);
        Assert.Equal(18, Game.Scene.lm!.nowlevel);
        // Move index 1 is the bedroom page, the one the lock lies on.
        Assert.Equal(1, Game.Bag.gmc!.nowMoveIndex);
        Assert.True(Shown("Content/Bedroom/Suitcase/Lock"));
    }

    [Fact]
    public void A_win_is_still_there_when_the_game_is_started_again()
    {
        var data = GameTestHost.FreshDataFolder();
        try
        {
            // This host is disposed before the next one starts on the same folder, so what the
            // second reads has gone through the saved data.
            using (var first = GameTestHost.Play(18, new GameTestOptions { DataDir = data }))
                Pack(first, "Carrot", "Scarf").Tap("Lock").ExpectEnding(46);

            // Disposed at the end of the try block, before the finally block deletes the folder it
            // works in.
            using var second = new GameTestHost(new GameTestOptions { DataDir = data });
            Assert.Equal(1, CQ.LoadGameData("endislock46"));
            Assert.Equal(1, CQ.LoadGameData("starislock46"));
            Assert.True(CQ.checkKeyExist("level18Cleared"));
            Assert.Equal(18, CQ.LoadGameData("nowlockLevel"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
