using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>
/// A level of the fixtures (TestData/Puzzle) played on a headless host: the fixtures' game scene (progress
/// store with item pictures, sound controller, scene canvas with its camera) and one level built under
/// the scene root through the container, with the game's own bag and pager templates. Taps and drags go
/// through the real pointer at objects' on-screen centres. New tests use <see cref="GameTestHost"/> (TestSupport) with a fixture scene.
/// </summary>
public sealed class PuzzleWorld : IDisposable
{
    public static string Fixtures => Path.Combine(AppContext.BaseDirectory, "TestData", "Puzzle");

    /// <param name="withBag">False for a level without bag and pager (the mini-game fixtures).</param>
    public PuzzleWorld(string level, bool withBag = true)
    {
        Game = new GameTestHost(new GameTestOptions { ContentRoot = Fixtures, Start = GameStart.FixtureScene, FixtureScene = "Scenes/PuzzleGame" });
        Host = Game.Host;
        Queue = Game.Queue;
        SceneRoot = Host.Get("SceneCanvas/SceneRoot");
        Level = Game.BuildLevel("Levels/" + level, SceneRoot);
        Host.Step(2);
        if (withBag)
        {
            _bag = BagCon.Current ?? throw new InvalidOperationException("The level's bag did not start");
            _pager = _bag.gmc ?? throw new InvalidOperationException("The level's bag found no pager");
        }
        Settle();
    }

    /// <summary>The game test host this fixture world runs on.</summary>
    public GameTestHost Game { get; }
    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;
    public CommandHandler Queue { get; }
    public GameObject SceneRoot { get; }
    public GameObject Level { get; }
    private readonly BagCon? _bag;
    private readonly GameMoveCon? _pager;

    public BagCon Bag => _bag ?? throw new InvalidOperationException("This level has no bag");
    public GameMoveCon Pager => _pager ?? throw new InvalidOperationException("This level has no pager");
    public ItemPopup Popup => Bag.Popup ?? throw new InvalidOperationException("The bag has no popup");

    /// <summary>A path under the level's root ("Content/Bread", "BagCon/Bag/Slots/i1").</summary>
    public string P(string path) => Level.Path + "/" + path;

    public GameObject Get(string path) => Host.Get(P(path));

    /// <summary>The slot at a bag position (0 the combine slot, 1 to 4 the item slots).</summary>
    public string Slot(int position) => P("BagCon/Bag/Slots/" + BagCon.SlotOrder[position]);

    public void Tap(string path) => Host.Tap(P(path));

    public void Drag(string fromPath, string toPath) => Host.Drag(fromPath, toPath);

    /// <summary>Drags the item of a bag position onto an object of the level.</summary>
    public void DragSlotTo(int position, string target) => Host.Drag(Slot(position), P(target));

    /// <summary>Drags the item of a bag position onto another bag position's drop area.</summary>
    public void DragSlotToSlot(int from, int to) =>
        Host.Drag(Slot(from), P("BagCon/Bag/Areas/" + (to == 0 ? "CombineArea" : "Area" + to)));

    /// <summary>Taps a pick-up and closes its popup when one opened.</summary>
    public void PickUp(string path)
    {
        Tap(path);
        Settle();
        if (Popup.GameObject.ActiveSelf) ClosePopup();
    }

    public void ClosePopup()
    {
        Host.Tap(Popup.GameObject);
        Host.Step();
    }

    /// <summary>Steps until every queued node run has finished and no slide is running, then two frames more.</summary>
    public void Settle(int maxFrames = 600) => Game.Settle(maxFrames);

    public bool Shown(string path) => Get(path).ActiveInHierarchy;

    /// <summary>Whether effect clip <paramref name="index"/> of the sound controller is playing now.</summary>
    public bool Playing(int index) => Game.Playing(index);

    /// <summary>How many times a node of the level started a run, from the log.</summary>
    public int Runs(string node) => Game.Runs(node);

    /// <summary>The bag's item slots as the player sees them: the item of each shown slot, in position order.</summary>
    public int[] SlotItems()
    {
        var shown = new List<int>();
        for (var p = 1; p < Bag.Slots.Count; p++)
            if (Bag.Slots[p].GameObject.ActiveSelf) shown.Add(Bag.Slots[p].itemid);
        return shown.ToArray();
    }

    public Vector2 ScreenOf(string path) => Host.ScreenCenterOf(Get(path));

    public void Dispose() => Game.Dispose();
}
