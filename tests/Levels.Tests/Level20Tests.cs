using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 20, Ship in a Bottle: every ending, reached as a player reaches it, the tilt slider that moves the sea, and the answers to every other tap.</summary>
public class Level20Tests : IDisposable
{
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    /// <summary>How far the sea rises from the bottom of the slider to its top, in reference pixels.</summary>
    private const float SeaTravel = 240;

    /// <summary>The dock's flag, and the neck, as a share of the slider's length.</summary>
    private const float DockLevel = 0.5f, NeckLevel = 1f;

    public Level20Tests()
    {
        // a player who reaches level 20 has won the levels before it: their save has the frontier at 19
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 19 });
        _level = GameTestHost.Play(20, new GameTestOptions { DataDir = _dataDir });
    }

    /// <summary>An object of the cabin by its path, shown or not.</summary>
    private GameObject At(string path) => Game.Host.Get(Game.P("Content/Cabin/" + path));

    public void Dispose()
    {
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Title, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(50, "Safe Harbour", p => p.Slide("TiltSlider", DockLevel).Tap("Bell"), "the sea at the flag, then the bell"),
        new(51, "Shipwreck", p => p.Tap("Bell"), "the bell with the sea low: the rock"),
        new(51, "Shipwreck", p => p.Slide("TiltSlider", 0.8f).Tap("Bell"), "the bell with the sea above the dock: the shoulder"),
        new(52, "Message in a Bottle", p => p.Slide("TiltSlider", NeckLevel).Tap("CorkHit"), "the sea up to the neck, then the cork"),
    };

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_a_win_moves_the_frontier(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Ending != 51;
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.True(card.ActiveSelf);
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(1, CQ.LoadGameData("endislock" + walkthrough.Ending));
        Assert.Equal(won, CQ.checkKeyExist("level20Cleared"));
        Assert.Equal(won ? 20 : 19, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck21"));
    }

    [Theory]
    [InlineData(DockLevel + 20 / SeaTravel, 50)]
    [InlineData(DockLevel - 20 / SeaTravel, 50)]
    [InlineData(DockLevel + 30 / SeaTravel, 51)]
    [InlineData(DockLevel - 30 / SeaTravel, 51)]
    public void The_ship_clears_the_rock_only_with_the_sea_within_a_hand_of_the_flag(float along, int ending)
    {
        _level.Slide("TiltSlider", along).Tap("Bell").ExpectEnding(ending);
    }

    [Theory]
    [InlineData(DockLevel, "Bell", "Dock/Knot", "Tide/Sea/Ship/Captain/Salute")] // tied up at the dock
    [InlineData(0f, "Bell", "Tide/Sea/Plank", "Tide/Sea/Plank/CastawaySalute")] // bobbing on a plank
    [InlineData(NeckLevel, "CorkHit", "FarewellBubble", "Tide/Sea/Ship/Captain/Salute")] // off to see the real sea
    public void The_outro_plays_its_joke_for_two_seconds_before_the_card(float along, string tap, string joke, string salute)
    {
        _level.Slide("TiltSlider", along);
        Game.Host.Tap(_level.Object(tap));
        Game.Host.AdvanceSeconds(2.4);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.True(At(joke).ActiveInHierarchy);
        Assert.True(At(salute).ActiveInHierarchy);
        Assert.False(At("TiltSlider").ActiveInHierarchy); // the sea stays where it was rung
        Game.AwaitResult();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(DockLevel)]
    [InlineData(NeckLevel)]
    public void The_slider_raises_the_sea_the_ship_and_the_water_together(float along)
    {
        _level.Slide("TiltSlider", along);

        var sea = _level.Object("Sea");
        Assert.Equal(along * SeaTravel, sea.Transform.LocalPosition.Y, 1);
        Assert.Equal(along, _level.Object("RisingWater").GetComponent<Image>()!.FillAmount, 2);
        // the handle rides at the height of the sea's surface
        Assert.Equal(Game.Host.ScreenCenterOf(_level.Object("Surface")).Y, Game.Host.ScreenCenterOf(_level.Object("Handle")).Y, 1);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(DockLevel)]
    [InlineData(0.8f)]
    public void The_cork_below_the_neck_gets_the_captains_complaint(float along)
    {
        _level.Slide("TiltSlider", along);
        Game.Host.Tap(_level.Object("CorkHit"));
        Game.Host.AdvanceSeconds(0.5);

        Assert.True(At("CantReachBubble").ActiveInHierarchy);
        Assert.True(_level.Object("Cork").ActiveInHierarchy);
        Game.Settle();
        Assert.False(At("CantReachBubble").ActiveInHierarchy);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void Thunder_shakes_the_screen_flashes_and_the_cap_flies_off_and_lands_back()
    {
        var cap = _level.Object("Cap");
        var onHead = cap.Transform.LocalPosition;
        Game.Host.Logs.Clear();
        Game.Host.Tap(_level.Object("StormCloud"));
        Game.Host.AdvanceSeconds(0.15);

        Assert.Contains(LunexScreenVibrate.StartLog, Game.Host.Logs.Lines);
        Assert.True(At("Flash").ActiveInHierarchy);
        Assert.True(cap.Transform.LocalPosition.Y > onHead.Y + 20); // in the air
        Game.Settle();
        Game.Host.AdvanceSeconds(1.2);
        Assert.False(At("Flash").ActiveInHierarchy);
        Assert.Equal(onHead, cap.Transform.LocalPosition); // back on his head
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void The_captain_the_rock_and_the_glass_each_answer_a_tap()
    {
        Game.Host.Tap(_level.Object("Captain"));
        Game.Host.AdvanceSeconds(0.5);
        Assert.True(At("CaptainBubble").ActiveInHierarchy);
        Game.Settle();
        Assert.False(At("CaptainBubble").ActiveInHierarchy);

        Game.ExpectWobbleWithSound("Content/Cabin/Rock");
        Game.Settle();

        var sounds = SoundController.instance!.EffectsStarted;
        Game.Host.Tap(_level.Object("Upper"));
        Game.Host.AdvanceSeconds(0.2);
        Assert.True(SoundController.instance.EffectsStarted > sounds); // a clink
        Assert.True(At("Glint").ActiveInHierarchy);
        Game.Settle();
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }
}
