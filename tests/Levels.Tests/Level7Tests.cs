/*
 * Plays level 7 from a save prepared before the level opens, along its two routes. On one the reel
 * goes from the nest to the grass to the hand, and a string drawn from there to the kite wins; on
 * the other the tree is shaken, and the third shake loses. HoldTheReel is the first half of the
 * winning route and is shared by the rows and the tests. Passing states are looked at a fraction
 * of a second after a move, lasting ones after Game.Settle, and moves that need such timing go
 * through Game.Host.
 */
using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 7, Kite Day: both endings, reached as a player reaches them, the reel's way from the nest to your hand, and the answers to every other move.</summary>
public class Level7Tests : IDisposable
{
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    /// <summary>
    /// The frontier checks rest on this 6: a win must store 7 and mark LevelNewCheck8, and a
    /// failure must leave 6.
    /// </summary>
    public Level7Tests()
    {
        // a player who reaches level 7 has won four levels before it: their save has the frontier at 6
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 6 });
        _level = GameTestHost.Play(7, new GameTestOptions { DataDir = _dataDir });
    }

    /// <summary>
    /// The order matters, since the running level works on this folder: it is closed before the
    /// folder goes.
    /// </summary>
    public void Dispose()
    {
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private const string Hilltop = "Content/Hilltop/";

    /// <summary>Well outside the ring round the kite (its radius is 80).</summary>
    private static readonly Vector2 BelowTheRing = new(0, 160);

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, Action<Playthrough> Moves, string Says)
    {
        /// <summary>
        /// Two rows lead to ending 18, and Says is what tells them apart in the test report.
        /// </summary>
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>Tap the nest (the bird drops the reel), then the reel in the grass: it is in your hand.</summary>
    private static Playthrough HoldTheReel(Playthrough p) => p.Tap("Nest").Tap("Reel");

    /// <summary>
    /// The second row plays the long way round: HoldTheReel receives the playthrough after two
    /// shakes, then one line misses and the next one wins. Two is the most the tree can take on a
    /// winning route, because the third shake is ending 19.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(18, "win", p => HoldTheReel(p).DrawLine("HandReel", to: "Kite"), "the string drawn up to the kite"),
        new(18, "win", p => HoldTheReel(p.Tap("Shake").Tap("Shake"))
            .DrawLine("HandReel", to: "Kite", missBy: BelowTheRing)
            .DrawLine("HandReel", to: "Kite"), "after two shakes and a line that missed"),
        new(19, "fail", p => p.Tap("Shake").Tap("Shake").Tap("Shake"), "the tree shaken three times"),
    };

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_the_win_moves_the_frontier(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.Equal(won ? "Up, Up and Away" : "Broken Kite", card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level7Cleared"));
        Assert.Equal(won ? 7 : 6, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck8"));
        // Reads the star of the ending that was not played: 19 after the win, 18 after the
        // failure.
        Assert.Equal(0, CQ.LoadGameData("endislock" + (won ? 19 : 18)));
        Assert.Equal(won, SQLHandler.Instance!.GetSystemData("friend.kite", false)); // the kite comes to the party
    }

    public static TheoryData<int, string, string> Outros() => new()
    {
        { 18, "FlyingKite", "WheeeLine" }, // you laugh as the wind takes you
        { 19, "BrokenKite", "ScoldLine" }, // the bird scolds from the wreck
    };

    [Theory]
    [MemberData(nameof(Outros))]
    public void The_outro_plays_its_joke_for_two_seconds_with_the_ending_s_picture_before_the_card(int ending, string picture, string line)
    {
        // the last move by hand, so that the clock starts at the release
        if (ending == 18)
            Game.Host.DragAt(Game.Host.ScreenCenterOf(HoldTheReel(_level).Object("HandReel")), Game.Host.ScreenCenterOf(_level.Object("Kite")), steps: 12);
        else
            Game.Host.Tap(_level.Tap("Shake").Tap("Shake").Object("Shake"));
        // Either branch stops at the deciding move: the release of the twelve-step drag, or the
        // third shake, whose target is looked up only after the first two have been played. The
        // two seconds therefore count from that move.
        Game.Host.AdvanceSeconds(2.0);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.True(_level.Object(picture).ActiveInHierarchy);
        // A kite that flies off stays active when it has left the view, so its centre must also
        // lie within the screen.
        Assert.True(GameScreen.Contains(Game.Host.ScreenCenterOf(_level.Object(picture)))); // still on the screen
        Assert.True(_level.Object(line).ActiveInHierarchy);
        _level.ExpectEnding(ending);
    }

    [Fact]
    public void The_bird_drops_the_reel_into_the_grass_and_later_taps_on_the_nest_or_the_bird_only_cheep()
    {
        // Two nodes share the part of the reel. TangledReel falls from the nest and is switched
        // off on landing, and Reel is switched on in the grass in its place.
        var tangled = Game.Host.Get(Game.P(Hilltop + "TangledReel"));
        var inGrass = Game.Host.Get(Game.P(Hilltop + "Reel"));
        Game.Host.Tap(Game.P(Hilltop + "Nest"));
        Game.Host.AdvanceSeconds(0.6);
        Assert.True(tangled.ActiveSelf); // still falling
        // Local Y shrinks as the reel drops, so a value under 112 with the node still active
        // catches it on its way down.
        Assert.True(tangled.Transform.LocalPosition.Y < 112);
        Game.Settle();
        Assert.False(tangled.ActiveSelf);
        Assert.True(inGrass.ActiveSelf);

        // Counted after the drop, so that the two expected cheeps are those of the two later taps,
        // one on the nest and one on Perch.
        var cheeps = Game.Runs("Cheep");
        _level.Tap("Nest");
        Game.Host.Tap(_level.Object("Perch")); // the bird on the nest answers for the nest
        // Only a few steps, so that the cheep is still playing when the running effects are
        // searched for its clip.
        Game.Host.Step(3);
        Assert.Contains(SoundController.instance!.EffectSounds, p => p.IsPlaying && p.Clip?.Path == "Sounds/Effects/cheep");
        Game.Settle();
        Assert.Equal(cheeps + 2, Game.Runs("Cheep"));
        Assert.True(inGrass.ActiveSelf);
        Assert.False(Game.Host.Get(Game.P(Hilltop + "Me/HandReel")).ActiveSelf);
    }

    [Fact]
    public void Taking_the_reel_puts_it_in_your_hand_and_sets_the_ring_pulsing_and_a_line_from_the_grass_starts_nothing()
    {
        var hand = Game.Host.Get(Game.P(Hilltop + "Me/HandReel"));
        var pulse = Game.Host.Get(Game.P(Hilltop + "TargetRing/Pulse"));
        // In the grass the reel can only be tapped. Dragging it to the kite must not take it, win,
        // or even count as a missed line.
        _level.Tap("Nest").DrawLine("Reel", to: "Kite");
        Assert.True(_level.Object("Reel").ActiveSelf);
        Assert.False(hand.ActiveSelf);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.Equal(0, Game.Runs("LineMissed"));

        _level.Tap("Reel");
        Assert.True(hand.ActiveSelf);
        Assert.True(pulse.ActiveInHierarchy);
        var scale = pulse.Transform.Scale.X;
        Game.Host.AdvanceSeconds(0.3);
        // The ring's scale is read twice, 0.3 seconds apart, and must differ when compared to two
        // decimals; a ring that is merely visible would fail.
        Assert.NotEqual(scale, pulse.Transform.Scale.X, 2);
        Assert.Empty(_level.Bag.items); // the reel goes to your hand, not into the bag
    }

    [Fact]
    public void A_line_released_outside_the_ring_flops_to_the_ground_with_a_line_and_the_next_can_still_win()
    {
        HoldTheReel(_level);
        var hand = _level.Object("HandReel");
        // The line is drawn by hand and not with DrawLine, so that the string can be looked at
        // while the pointer is still down.
        Game.Host.Press(Game.Host.ScreenCenterOf(hand));
        var kite = Game.Host.ScreenCenterOf(_level.Object("Kite"));
        // Moves in sixths of the way, because the trail has to gather more than three points for
        // the check below. The end point lies 160 under the kite, twice the ring's radius of 80.
        for (var i = 1; i <= 6; i++) Game.Host.MovePointer(Vector2.Lerp(Game.Host.ScreenCenterOf(hand), kite + BelowTheRing, i / 6f));
        var trail = hand.Find("String")!.GetComponent<TrailRenderer>()!;
        Assert.True(trail.Enabled && trail.Points.Count > 3); // the string shows while it is drawn
        Game.Host.Release(kite + BelowTheRing);
        Game.Host.AdvanceSeconds(0.3);
        Assert.True(_level.Object("MissedLine").ActiveInHierarchy);
        Assert.True(_level.Object("FloppedString").ActiveInHierarchy);
        // The drawn string must be gone once FloppedString lies on the ground, or two strings
        // would show at once.
        Assert.False(trail.Enabled);
        Game.Settle();
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);

        _level.DrawLine("HandReel", to: "Kite").ExpectEnding(18);
        Assert.Equal(1, Game.Runs("LineMissed")); // the winning release is not also answered as a miss
    }

    /// <summary>
    /// That the kite can still be reached after both shakes is played out by the second row of
    /// Endings; here only its place and its tilt are followed.
    /// </summary>
    [Fact]
    public void The_tree_tempts_twice_the_kite_slipping_lower_then_dangling_and_it_stays_reachable()
    {
        var kite = _level.Object("Kite").Transform;
        var start = kite.LocalPosition;
        Game.Host.Tap(Game.P(Hilltop + "Tree/Shake"));
        Game.Host.AdvanceSeconds(0.3);
        Assert.True(_level.Object("AlmostLine").ActiveInHierarchy);
        Game.Settle();
        // Local Y grows upwards, so slipping lower means a smaller value. Screen points run the
        // other way, which is why BelowTheRing has a positive Y.
        Assert.True(kite.LocalPosition.Y < start.Y - 10);
        // The first shake may only lower the kite: its rotation must still be 0 to one decimal
        // place, as the tilt belongs to the second.
        Assert.Equal(0f, kite.Rotation, 1);

        Game.Host.Tap(Game.P(Hilltop + "Tree/Shake"));
        Game.Host.AdvanceSeconds(0.3);
        Assert.True(_level.Object("AlmostAgainLine").ActiveInHierarchy);
        Game.Settle();
        // The sign is dropped, so the kite may hang by either corner.
        Assert.True(Math.Abs(kite.Rotation) > 20); // by one corner
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    /// <summary>
    /// The answers must go away with no second tap. That holds for the packet's close-up too, and
    /// the next test covers closing it by hand.
    /// </summary>
    [Theory]
    [InlineData("Kite", "Content/Hilltop/Me/TooHighLine")]
    [InlineData("Cheer", "Content/Hilltop/Me/CheerLine")]
    [InlineData("Packet", "Content/Hilltop/PacketCloseUp")]
    public void A_tap_on_the_kite_you_or_the_packet_is_answered_and_goes_away_again(string tapped, string answer)
    {
        Game.Host.Tap(_level.Object(tapped));
        Game.Host.AdvanceSeconds(0.3);
        Assert.True(Game.Host.Get(Game.P(answer)).ActiveSelf);
        Game.Settle();
        Assert.False(Game.Host.Get(Game.P(answer)).ActiveSelf);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void The_packet_close_up_says_what_the_kite_lacks_and_a_tap_on_it_closes_it_at_once()
    {
        Game.Host.Tap(_level.Object("Packet"));
        Game.Host.AdvanceSeconds(0.3);
        var closeUp = _level.Object("PacketCloseUp");
        Assert.Equal("KITE + STRING. Assembly required.", closeUp.Find("Card/Text")!.GetComponent<Text>()!.Value);
        Game.Host.Tap(closeUp.Find("Card")!);
        // Three steps and no Settle, because the close-up also goes away by itself in time, which
        // would hide a tap that does nothing.
        Game.Host.Step(3);
        Assert.False(closeUp.ActiveSelf);
    }
}
