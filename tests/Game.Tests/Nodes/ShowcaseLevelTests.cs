using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>
/// The showcase level from its scene file, in the fixtures' game scene: a tap-order puzzle opens a door
/// that stays open after a restart, the door leads through a black-screen transition to a dialogue, and
/// the dialogue's end shows the ending.
/// </summary>
public class ShowcaseLevelTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "twist-showcase-" + Guid.NewGuid().ToString("N"));
    private NodeWorld _w;

    public ShowcaseLevelTests()
    {
        Directory.CreateDirectory(_dataDir);
        _w = Open();
    }

    private NodeWorld Open()
    {
        var w = new NodeWorld(_dataDir);
        w.LoadGameScene();
        w.ShowLevel("Levels/Showcase");
        w.Step(2); // the opening node re-applies the remembered states
        return w;
    }

    public void Dispose()
    {
        _w.Dispose();
        Directory.Delete(_dataDir, true);
    }

    private const string Room = "GameCanvas/SceneRoot/Showcase/Room/";

    private void Ring(params string[] bells)
    {
        foreach (var b in bells)
        {
            _w.Host.Tap(Room + b);
            _w.Settle();
        }
    }

    private GameObject Get(string path) => _w.Host.Get("GameCanvas/SceneRoot/Showcase/" + path);

    [Fact]
    public void The_bells_in_the_right_order_open_the_door_which_leads_through_the_dark_to_the_owls_talk_and_the_end()
    {
        Ring("BellA", "BellB", "BellA", "BellC"); // the window of the last three taps: B, A, C
        var door = Get("Room/DoorOpen");
        Assert.True(door.ActiveSelf);
        Assert.False(Get("Room/DoorClosed").ActiveSelf);

        _w.Host.Tap(door);
        _w.Step(); // the action's frame
        var overlay = _w.Scene!.img!;
        Assert.True(overlay.RaycastTarget); // taps are blocked for the whole transition
        _w.Host.RunUntil(() => Get("Garden").ActiveSelf, 120, "the room changes while the screen is black");
        Assert.Equal(1f, overlay.Color.A, 3);
        Assert.False(Get("Room").ActiveSelf);
        _w.Host.RunUntil(() => !overlay.RaycastTarget, 120, "the screen clears");
        Assert.Equal(0f, overlay.Color.A, 3);

        var panel = _w.World.FindFirst<TalkPanel>(includeInactive: true)!;
        _w.Host.RunUntil(() => panel.IsShowing, 5, "the owl talks");
        Assert.Equal("Who rang my bells?", _w.Host.Get("GameCanvas/UIRoot/Talk/Line").GetComponent<Text>()!.Value);
        _w.Host.Tap("GameCanvas/UIRoot/Talk");
        Assert.Equal("In the right order, too. Come in!", _w.Host.Get("GameCanvas/UIRoot/Talk/Line").GetComponent<Text>()!.Value);
        Assert.False(Get("Garden/Ending").ActiveSelf);
        _w.Host.Tap("GameCanvas/UIRoot/Talk");
        _w.Settle();
        _w.Step(2);

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(Get("Garden/Ending").ActiveSelf);
        Assert.Empty(_w.Queue.ActionQueue);
    }

    [Fact]
    public void A_wrong_order_keeps_the_door_shut_and_the_open_door_survives_a_restart()
    {
        Ring("BellA", "BellB", "BellC");
        Assert.False(Get("Room/DoorOpen").ActiveSelf);
        Ring("BellB", "BellA", "BellC");
        Assert.True(Get("Room/DoorOpen").ActiveSelf);

        _w.Dispose();
        _w = Open();

        Assert.True(Get("Room/DoorOpen").ActiveSelf);
        Assert.False(Get("Room/DoorClosed").ActiveSelf);
    }
}
