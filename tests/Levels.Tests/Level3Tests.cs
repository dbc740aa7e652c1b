/*
 * Plays level 3 from a fresh game per test case and checks its three endings, the joke shown
 * before each result card, and the replies to moves that end nothing. The moves for each ending
 * are kept once in All, which feeds the ending test directly and is searched by ending number in
 * the outro test. Timing is measured in game time by a small component, ShownSince, that is added
 * to the level and polls the joke object. The other tests look at the piggy bank's YwqzGame state,
 * the objects on show, the bag and the host's log.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 3, Piggy Bank: every ending, reached as a player reaches it, and the answers on the way.</summary>
public class Level3Tests : IDisposable
{
    private readonly Playthrough _level = GameTestHost.Play(3);

    public void Dispose() => _level.Dispose();

    private YwqzGame Bar => _level.Object("PiggyBank").GetComponent<YwqzGame>()!;
    /// <summary>
    /// Asks for ActiveInHierarchy, so an object under a hidden parent counts as not shown even if
    /// it is switched on itself.
    /// </summary>
    private bool Shown(string path) => _level.Game.Host.Get(_level.Game.P(path)).ActiveInHierarchy;

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// The order matters: with the plug still in, mashing only makes the pig dizzy and no coin
    /// appears to pick up.
    /// </summary>
    private static Playthrough ShakeOutTheCoin(Playthrough p) =>
        p.Tap("Plug").Mash("PiggyBank").PickUp("Coin");

    /// <summary>
    /// Keep one entry per ending number, because the outro test looks them up with Single, which
    /// throws on a second match.
    /// </summary>
    private static readonly Walkthrough[] All =
    {
        new(6, "win", p => ShakeOutTheCoin(p).Use("Coin", on: "IceCreamVan"), "the coin buys an ice cream"),
        new(7, "fail", p => p.PickUp("Hammer").Use("Hammer", on: "PiggyBank"), "the hammer on the piggy bank"),
        new(8, "win", p => ShakeOutTheCoin(p).Use("Coin", on: "PiggyBank"), "the coin posted back"),
    };

    public static TheoryData<Walkthrough> Endings() => new(All);

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_joke_then_its_result_card_and_star(Walkthrough walkthrough)
    {
        // Read before the moves, so the check compares against the frontier this game started with
        // and not a fixed number.
        var frontier = CQ.LoadGameData("nowlockLevel");
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var card = walkthrough.Result == "win" ? "Win" : "Die";
        Assert.True(_level.Game.Host.Get("UICanvas/UIRoot/WinOrDie/" + card).ActiveSelf);
        Assert.Equal(walkthrough.Result == "win", CQ.checkKeyExist("level3Cleared"));
        if (walkthrough.Result == "win") Assert.True(CQ.LoadGameData("nowlockLevel") > frontier, "the first win opens more levels");
        else Assert.Equal(frontier, CQ.LoadGameData("nowlockLevel"));
    }

    [Theory]
    [InlineData(6, "Content/Outros/TwoScoops")]
    [InlineData(7, "Content/Outros/IouNote")]
    [InlineData(8, "Content/Outros/BankManager")]
    public void The_outro_plays_its_joke_for_two_seconds_before_the_card(int ending, string joke)
    {
        var game = _level.Game;
        var clock = game.Host.World.Clock;
        var jokeObject = game.Host.Get(game.P(joke));
        // The watcher and the ResultShown handler must both be in place before the moves run, or
        // the joke's first frame or the card could be missed.
        var watch = game.Level!.AddComponent<ShownSince>();
        watch.Watched = jokeObject;
        double? cardAt = null;
        // The ??= keeps the time of the first card if the event is raised again.
        game.Scene.ResultShown += (_, _) => cardAt ??= clock.Time;

        All.Single(w => w.Ending == ending).Moves(_level);
        game.AwaitResult();

        Assert.NotNull(watch.Since);
        // Both times are nullable, and a comparison with null is false, so a card that never came
        // fails here too.
        Assert.True(cardAt - watch.Since >= 2, $"the joke showed {cardAt - watch.Since:0.00} s before the card");
    }

    [Fact]
    public void With_the_plug_in_a_full_bar_only_makes_the_pig_dizzy_and_its_thought_shows_the_plug()
    {
        _level.Mash("PiggyBank");
        Assert.True(Shown("Content/Bedroom/PiggyBank/Dizzy/Thought/Plug"));
        Assert.False(Shown("Content/Bedroom/Coin"));
        Assert.False(Bar.isOver);

        // Waits out the dizzy spell; the bar has to be back at 0 and the pig idle before the
        // second try, this time without the plug.
        _level.Wait(5.5);
        Assert.True(Shown("Content/Bedroom/PiggyBank/Idle"));
        Assert.Equal(0, Bar.jdv);

        _level.Tap("Plug").Mash("PiggyBank");
        Assert.True(Bar.isOver);
        Assert.True(Shown("Content/Bedroom/PiggyBank/Coins"));
        Assert.True(Shown("Content/Bedroom/Coin"));
    }

    [Fact]
    public void Pulling_the_plug_stops_its_jiggle_and_leaves_the_hole()
    {
        var plug = _level.Object("Plug");
        _level.Wait(1.2);
        Assert.True(plug.GetComponent<TwistEndings.Runtime.Tweening.TweenAnimation>()!.IsPlaying);
        _level.Tap("Plug");
        Assert.False(plug.ActiveSelf);
        Assert.True(Shown("Content/Bedroom/Hole"));
        Assert.True(Bar.isgw);
    }

    [Fact]
    public void Wrong_drops_are_answered_and_the_items_stay_in_the_bag()
    {
        _level.PickUp("Hammer").Use("Hammer", on: "IceCreamVan");
        // The log is the evidence that the van answered; the bag check then shows that the refused
        // hammer was not used up.
        Assert.True(_level.Game.Host.Logs.Contains("SaysCashOnly"));
        Assert.Contains(_level.Item("Hammer"), _level.Bag.items);

        // The hammer is still in the bag here. DogSniffs is a different log entry from the van's,
        // so the earlier answer cannot satisfy this check.
        ShakeOutTheCoin(_level).Use("Coin", on: "Dog");
        Assert.True(_level.Game.Host.Logs.Contains("DogSniffs"), string.Join("\n", _level.Game.Host.Logs.Lines.TakeLast(15)));
        Assert.Contains(_level.Item("Coin"), _level.Bag.items);
        Assert.False(_level.Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    /// <summary>Notes the game time an object is first seen shown.</summary>
    private sealed class ShownSince : TwistEndings.Runtime.Component
    {
        public TwistEndings.Runtime.GameObject? Watched;
        public double? Since;

        protected override void Update()
        {
            // The null test makes this a one-time record: later frames, or the object hiding and
            // showing again, leave the first time untouched.
            if (Since == null && Watched!.ActiveInHierarchy) Since = World.Clock.Time;
        }
    }
}
