/*
 * Runs the scene checker over two folders of scene files, one that must pass and one broken on
 * purpose, and checks how scene data finds component types by name. Types have to be registered
 * before a scene is checked or a name looked up, so both classes do this in a static constructor.
 * The broken folder is checked once, and its report is shared by the tests that look for an error
 * and those that rule one out.
 */
using TwistEndings.Game.Boot;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The scene checker over the bag and pager fixtures, and the bag's and pager's rules on broken files.</summary>
public class BagSceneCheckTests
{
    /// <summary>
    /// The static constructor runs before any test of the class, so the checker already knows the
    /// component names that the scene files use.
    /// </summary>
    static BagSceneCheckTests() => TwistGameBoot.RegisterSceneTypes();

    [Fact]
    public void Every_fixture_of_the_bag_and_pager_tests_passes_the_checker()
    {
        var report = SceneChecker.CheckAll(PuzzleWorld.Fixtures);

        // The joined errors become the failure message, so a failing run names the faults instead
        // of just reporting false.
        Assert.True(report.Ok, string.Join(Environment.NewLine, report.Errors));
        // The lower bound keeps the test from passing on an empty or wrong folder, where no files
        // would mean no errors.
        Assert.True(report.FilesChecked >= 9); // the fixtures, the game's bag and pager templates and the bag's texts
    }

    /// <summary>
    /// Static field initializers run before the static constructor's body, so a direct CheckAll
    /// here would run before the types are registered. Lazy puts it off until a test first reads
    /// Value, and then keeps the report for the remaining rows.
    /// </summary>
    private static readonly Lazy<SceneCheckReport> Broken = new(() =>
        SceneChecker.CheckAll(Path.Combine(AppContext.BaseDirectory, "TestData", "PuzzleBroken")));

    /// <summary>
    /// Each row gives a file, the id of the object at fault and a piece of the message. The two
    /// recipe rows sit on either side of the valid length of three, with 2 and 4 entries.
    /// </summary>
    [Theory]
    [InlineData("BrokenBag.scene.json", "bag", "BagCon.hecheng1: a recipe is two ingredients and the product; 2 entries never combine")]
    [InlineData("BrokenBag.scene.json", "bag", "BagCon.hecheng3: a recipe is two ingredients and the product; 4 entries never combine")]
    [InlineData("BrokenBag.scene.json", "bag", "BagCon.bagRoot: has no slot 'i3' with a BagItem")]
    [InlineData("BrokenBag.scene.json", "i1", "BagItem.isHeChengItem: only i5 is the combine slot, not i1")]
    [InlineData("BrokenBag.scene.json", "g1", "the drag ghost must not take taps")]
    [InlineData("BrokenBag.scene.json", "i2", "a slot's child 0 is its drag ghost: an image with a trigger shape")]
    [InlineData("BrokenBag.scene.json", "bag", "a level's bag needs the pager beside it")]
    [InlineData("BrokenBag.scene.json", "area", "CQBagHeCheng: a drop area needs a trigger shape")]
    [InlineData("BrokenBag.scene.json", "shapeless", "CQUseItem: a target needs a trigger shape")]
    [InlineData("BrokenBag.scene.json", "farPage", "CQUseItem.usePageIndex: page 5 does not exist")]
    [InlineData("BrokenBag.scene.json", "noItem", "CQUseItem.itemIndex: 999 means no item")]
    [InlineData("BrokenBag.scene.json", "tapped", "CQUseItem.ActionAfterFinish: 'After' would be dropped when the target's own node runs this use")]
    [InlineData("BrokenBag.scene.json", "fly", "CQAniMoveMap.moveTo: page 4 does not exist")]
    [InlineData("BrokenPager.scene.json", "pager", "the pager's object must be named \"MoveCon\"")]
    [InlineData("BrokenPager.scene.json", "pager", "GameMoveCon.gameRoot: is not set: the arrows have nothing to slide")]
    [InlineData("BrokenPager.scene.json", "pager", "GameMoveCon.nc: there are 3 pages")]
    [InlineData("BrokenPager.scene.json", "pager", "GameMoveCon.nowMoveIndex: page 5 does not exist")]
    [InlineData("BrokenPuzzleKit.scene.json", "toggle", "CQONOFF.onAfterFinish: 'Usual' would be dropped")]
    [InlineData("BrokenPuzzleKit.scene.json", "branch", "CQIFELSE.target: is not set")]
    [InlineData("BrokenPuzzleKit.scene.json", "line", "CQLineRender.line: is not set")]
    [InlineData("BrokenPuzzleKit.scene.json", "line", "CQLineRender.targetisSelf: is not set")]
    [InlineData("BrokenPuzzleKit.scene.json", "line", "needs a graphic on its object to be pressed")]
    [InlineData("BrokenPuzzleKit.scene.json", "aim", "miaoZhunCheck.crosshair: must share the target's parent")]
    [InlineData("BrokenPuzzleKit.scene.json", "web", "needs an image with a picture on its object")]
    public void The_checker_reports_broken_bags_targets_and_pagers(string file, string objectId, string message)
    {
        var errors = Broken.Value.Errors;
        // File and object id must match exactly, but the message only has to contain the text, so
        // wording around it may change freely.
        Assert.Contains(errors, e => e.File == file && e.ObjectId == objectId && e.Message.Contains(message));
    }

    [Fact]
    public void A_sound_slot_and_a_sound_target_are_not_reported()
    {
        var errors = Broken.Value.Errors;
        // The ids are looked for in the reports of every broken file, so a faulty object in any of
        // them must not reuse one of these names.
        Assert.DoesNotContain(errors, e => e.ObjectId is "i4" or "i5" or "g4" or "g5" or "after");
        Assert.DoesNotContain(errors, e => e.Message.Contains("hecheng2: a recipe")); // a well-formed recipe
        // The branch is reported for its missing target, so its id can't be ruled out altogether,
        // only together with this message.
        Assert.DoesNotContain(errors, e => e.ObjectId == "branch" && e.Message.Contains("would be dropped")); // a queued continuation
    }
}

/// <summary>Scene data knows the bag's and the pager's kinds by their class names, and the actions by their labels.</summary>
public class BagTypeTests
{
    /// <summary>
    /// Registers again for this class, because it may run without the checker tests or before them.
    /// </summary>
    static BagTypeTests() => TwistGameBoot.RegisterSceneTypes();

    [Theory]
    [InlineData(typeof(TwistEndings.Game.Puzzle.BagItem), null)]
    [InlineData(typeof(TwistEndings.Game.Puzzle.CQBagHeCheng), null)]
    [InlineData(typeof(TwistEndings.Game.Puzzle.ItemPopup), null)]
    [InlineData(typeof(TwistEndings.Game.Puzzle.moveGameY), null)]
    [InlineData(typeof(TwistEndings.Game.Puzzle.CQGetItem), "沙雕系/得到物品")]
    [InlineData(typeof(TwistEndings.Game.Puzzle.CQUseItem), "沙雕系/使用物品")]
    [InlineData(typeof(TwistEndings.Game.Puzzle.CQAniMoveMap), "沙雕系/定位到地图页面")]
    [InlineData(typeof(TwistEndings.Game.Puzzle.CqConOff), "沙雕系/禁止场景移动操作")]
    [InlineData(typeof(TwistEndings.Game.Puzzle.CqConOn), "沙雕系/开启场景移动操作")]
    [InlineData(typeof(TwistEndings.Game.Puzzle.ChangeGameMoveIndex), "沙雕系/切换关卡场景")]
    public void Each_kind_is_registered_under_its_class_name_with_its_label(Type type, string? label)
    {
        Assert.True(ComponentRegistry.TryGet(type.Name, out var registered));
        Assert.Equal(type, registered);
        // Rows without a label stop at the name check. The others are created through reflection,
        // so those types need a public parameterless constructor and must implement
        // INodeControllerComponent.
        if (label != null)
            Assert.Equal(label, ((TwistEndings.Game.Nodes.INodeControllerComponent)Activator.CreateInstance(type)!).GetTypeName());
    }
}
