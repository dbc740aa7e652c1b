using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;

namespace TwistEndings.Levels.Tests;

/// <summary>What a first-time player runs into: Esc and Home at awkward moments, cards that must take their taps.</summary>
public class FirstPlayerTests : IDisposable
{
    private readonly LevelPlay _play = new();

    public void Dispose() => _play.Dispose();

    private const string Grandma = "Content/LivingRoom/Grandma/DropArea";
    private const string Settings = "UICanvas/UIRoot/SettingsPanel";

    private GameObject SettingsPanel => _play.Host.Get(Settings);

    private TalkPanel? Speech => _play.Host.World.FindFirst<TalkPanel>(includeInactive: true);

    public static TheoryData<string, int, string> Endings => new()
    {
        { "esc", 1, "fail" },  // the party popper on Grandma: the black screen, then the fall
        { "esc", 2, "win" },
        { "home", 1, "fail" }, // Home in the pause menu while the outro plays
        { "home", 2, "win" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Leaving_during_an_ending_never_cuts_it_short(string how, int ending, string result)
    {
        _play.CompleteTutorial();
        _play.Enter(1);
        int item;
        if (ending == 1)
        {
            _play.PickUp("Content/LivingRoom/PartyPopper");
            item = 6;
        }
        else
        {
            _play.Page(+1);
            _play.PickUp("Content/Garden/Scarf");
            _play.Page(-1);
            item = 7;
        }
        _play.Drop(item, Grandma);
        _play.Host.Step(3);
        Assert.True(_play.Queue.IsBusy); // the ending's run holds the queue
        if (how == "esc")
        {
            for (var i = 0; i < 12 && !_play.Scene.winOrDieRoot!.ActiveSelf; i++)
            {
                _play.PressEsc();
                Assert.False(SettingsPanel.ActiveSelf); // ignored: no pause menu over an outro
                _play.Host.Step(5);
            }
        }
        else
        {
            _play.Host.World.FindFirst<BackToSelection>()!.GoBack();
            Assert.True(_play.Host.World.FindFirst<BackToSelection>()!.IsWaiting);
        }
        Assert.Equal(result, _play.AwaitResult());
        _play.Host.Step(5);
        Assert.True(_play.Scene.winOrDieRoot!.ActiveSelf); // the card stays to be seen
        Assert.False(_play.Scene.selectPanel!.ActiveSelf);
        Assert.Equal(1, CQ.LoadGameData("endislock" + ending));
        Assert.Equal(1, CQ.LoadGameData("starislock" + ending));
    }

    [Fact]
    public void Home_from_the_pause_menu_during_the_first_dialogue_takes_the_dialogue_with_it()
    {
        _play.Enter(1);
        _play.Host.RunUntil(() => Speech is { IsShowing: true }, 60, "the bear speaks");
        _play.PressEsc();
        Assert.True(SettingsPanel.ActiveSelf); // Esc pauses
        Assert.True(SettingsPanel.Find("Card/Home")!.ActiveSelf);
        _play.PressEsc();
        Assert.False(SettingsPanel.ActiveSelf); // and Esc again goes back to the level
        Assert.True(Speech!.IsShowing);

        _play.PressEsc();
        _play.Host.Tap(Settings + "/Card/Home");
        _play.Host.Step(2);
        Assert.True(_play.Scene.selectPanel!.ActiveSelf);
        Assert.False(SettingsPanel.ActiveSelf);
        Assert.False(Speech.IsShowing);
        Assert.False(Speech.GameObject.ActiveInHierarchy);
        Assert.Null(_play.Level);

        // the dialogue's callback belonged to the level left: it never runs; the tutorial starts afresh
        _play.Enter(1);
        _play.Host.RunUntil(() => Speech.IsShowing, 60, "the bear speaks again");
        Assert.Equal(0, Speech.Page);
        _play.ReadDialogue();
        Assert.True(_play.Host.Get(_play.P("Hands/HandLeftArrow")).ActiveSelf);
    }

    [Fact]
    public void The_intro_card_takes_the_taps_while_it_shows()
    {
        _play.CompleteTutorial();
        _play.Enter(1, waitForIntroCard: false);
        var card = _play.Level!.Find("LevelImage")!;
        Assert.True(card.ActiveSelf);
        _play.Host.Tap(_play.P("Content/LivingRoom/PartyPopper")); // an impatient second tap on Start's place
        _play.Settle();
        Assert.Empty(_play.Bag.items);
        _play.Host.RunUntil(() => !card.ActiveSelf, 400, "the intro card goes");
        _play.PickUp("Content/LivingRoom/PartyPopper");
        Assert.Contains(6, _play.Bag.items);
    }

    [Theory]
    [InlineData("SetBtn")]
    [InlineData("TipBtn")]
    public void The_new_item_card_blocks_the_settings_button_and_the_light_bulb(string button)
    {
        _play.CompleteTutorial();
        _play.Enter(1);
        _play.Tap("Content/LivingRoom/PartyPopper");
        var popup = _play.Bag.Popup!.GameObject;
        _play.Host.RunUntil(() => popup.ActiveSelf, 30, "the new item card");
        var path = "UICanvas/UIRoot/GamePanel/" + button;
        var target = _play.Host.Get(path);
        _play.Host.Tap(path);
        _play.Host.Step(3);
        Assert.False(popup.ActiveSelf); // the card took the tap (a tap anywhere closes it)
        Assert.False(SettingsPanel.ActiveSelf);
        Assert.Equal(0, target.Transform.Rotation); // the bulb did not wobble either

        _play.Host.Tap(path); // with the card gone the buttons answer again
        _play.Host.Step(3);
        Assert.True(button == "SetBtn" ? SettingsPanel.ActiveSelf : target.Transform.Rotation != 0);
    }
}
