using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>The tutorial: a new player's first level, with the hand showing each step.</summary>
public class TutorialTests : IDisposable
{
    private readonly LevelPlay _play = new();

    public void Dispose() => _play.Dispose();

    private bool Shown(string path) => _play.Host.Get(_play.P(path)).ActiveInHierarchy;

    private Action<Playthrough> HandShown(string hand, bool shown = true) =>
        _ => Assert.True(Shown("Hands/" + hand) == shown, $"{hand} {(shown ? "hidden" : "shown")}");

    [Fact]
    public void A_new_player_plays_the_tutorial_then_level_one_opens_itself()
    {
        _play.Enter(1);
        Assert.Equal("Tutorial", _play.Level!.Name);
        new Playthrough(_play)
            .Expect(HandShown("HandRightArrow", false)) // no hand while the bear speaks
            .Read() // "Grr. No breakfast, no passing."
            .Expect(HandShown("HandLeftArrow")).Expect(HandShown("HandRightArrow", false))
            .Tap("MoveCon/Left").Expect(HandShown("HandLoaf"))
            .PickUp("Loaf").Expect(HandShown("HandRightArrow"))
            .Tap("MoveCon/Right").Tap("MoveCon/Right").Expect(HandShown("HandHoney"))
            .PickUp("HoneyPot")
            .Tap("MoveCon/Left").Expect(HandShown("HandCombine"))
            .Use("Bread", on: "Bear") // bread alone: "Dry!"
            .Expect(p => Assert.True(p.Holds("Bread")))
            .Combine("Bread", "Honey Pot")
            .Use("Sandwich", on: "Bear")
            .Read(); // "Mmm. You may pass."

        _play.Host.RunUntil(() => _play.Scene.selectPanel!.ActiveSelf, 120, "back on the selection");
        Assert.Equal(1, CQ.LoadGameData("TutorialLevelComplete"));
        Assert.Equal(0, CQ.LoadGameData("nowlockLevel")); // the tutorial opens no level and gives no star
        _play.Enter(1);
        Assert.Equal("Level1", _play.Level!.Name);
    }

    [Fact]
    public void The_skip_sign_ends_the_tutorial_at_once()
    {
        _play.Enter(1);
        _play.ReadDialogue();
        _play.Tap("Content/Picnic/Skip");
        _play.Host.RunUntil(() => _play.Scene.selectPanel!.ActiveSelf, 120, "back on the selection");
        Assert.Equal(1, CQ.LoadGameData("TutorialLevelComplete"));
    }

    private HintLayer Hints => _play.Level!.Find("Hands")!.GetComponent<HintLayer>()!;

    private string? Seen => Hints.Shown?.Name;

    private static Rect Bounds(GameObject obj)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        obj.Transform.GetWorldCorners(c);
        return Rect.FromMinMax(System.Numerics.Vector2.Min(c[0], c[2]), System.Numerics.Vector2.Max(c[0], c[2]));
    }

    [Fact]
    public void One_hint_at_a_time_only_when_its_step_is_possible_and_never_over_a_card_or_what_it_points_at()
    {
        _play.Enter(1);
        Assert.Null(Seen); // none while the bear speaks
        _play.ReadDialogue();
        Assert.Equal("HandLeftArrow", Seen);

        _play.Page(-1);
        Assert.Equal("HandLoaf", Seen);
        _play.Tap("Content/Pantry/Loaf");
        _play.Host.RunUntil(() => _play.Bag.Popup!.GameObject.ActiveSelf, 30, "the new item card");
        Assert.Null(Seen); // the "New item!" card is up: no hint over it
        _play.Host.Tap(_play.Bag.Popup!.GameObject);
        _play.Settle();
        Assert.Equal("HandRightArrow", Seen);

        _play.Page(+1);
        _play.Page(+1);
        _play.PickUp("Content/Oak/HoneyPot");
        _play.Page(-1);
        // the script switches on the combine and the bear hands together; only the possible one is seen
        Assert.True(_play.Host.Get(_play.P("Hands/HandBear")).ActiveSelf);
        Assert.Equal("HandCombine", Seen);
        var card = Bounds(_play.Host.Get(_play.P("Hands/HandCombine/Hint")));
        foreach (var slot in _play.Host.Get(_play.P("BagCon/Bag/Slots")).Children)
            Assert.False(card.Overlaps(Bounds(slot)), $"the combine hint covers {slot.Name}");

        _play.Combine(0);
        _play.Combine(1);
        Assert.Equal("HandBear", Seen); // the combine is done: its hint is gone, the sandwich exists
        _play.Drop(2, "Content/Picnic/Bear/DropArea");
        _play.Settle();
        Assert.Null(Seen);
    }
}
