/*
 * Runs the scene checker once over a folder of broken scenes and tests its report from both sides.
 * One theory expects an error at a given object and checks how the error is located; the other
 * takes sound objects from the same scenes and expects none. Because the scenes mix both kinds, a
 * rule that became too strict fails the second theory and one that became too lax fails the first.
 */
using TwistEndings.Game.Boot;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Tests.Rules;

/// <summary>The checker's rules for what reviews used to find by hand, each on a broken fixture: queue traps, tap areas, what nothing can reach.</summary>
public class SceneRuleTests
{
    /// <summary>
    /// Scene types must be registered before the checker reads a scene. The lazy report makes sure
    /// of that order, as nothing is loaded until a test asks for it.
    /// </summary>
    static SceneRuleTests() => TwistGameBoot.RegisterSceneTypes();

    private static readonly Lazy<SceneCheckReport> Broken = new(() =>
        SceneChecker.CheckAll(Path.Combine(AppContext.BaseDirectory, "TestData", "ChecksBroken")));

    /// <summary>
    /// The door is listed twice in QueueTrap because its message is tested in two parts: what goes
    /// wrong, and the advice on ExecuteType. The tap areas of 60 and 70 pixels both fall short of
    /// the required 96.
    /// </summary>
    [Theory]
    [InlineData("QueueTrap.scene.json", "door", "NodeController.CheckOnEnable: runs when shown, and ActivationAction on 'Opener' shows it inside a node's run")]
    [InlineData("QueueTrap.scene.json", "lamp", "ActivationAction on 'Opener' shows its parent 'LampParent'")]
    [InlineData("QueueTrap.scene.json", "prize", "TongJiShuZhi on 'Counter' shows it")]
    [InlineData("QueueTrap.scene.json", "door", "give it ExecuteType AddToQueue")]
    [InlineData("Levels/TapArea.scene.json", "tiny", "the tap area is 60 x 60 reference pixels on the screen; make it at least 96 x 96")]
    [InlineData("Levels/TapArea.scene.json", "underArrow", "runs under the left page arrow")]
    [InlineData("Levels/TapArea.scene.json", "underBag", "runs under the bag's band")]
    [InlineData("Levels/TapArea.scene.json", "underGear", "runs under the top button 'SetBtn'")]
    [InlineData("Levels/TapArea.scene.json", "childTap", "the tap area is 70 x 70 reference pixels")]
    [InlineData("Levels/Unreachable.scene.json", "orphan", "is hidden and nothing can show it")]
    [InlineData("Levels/Unreachable.scene.json", "idle", "NodeController: nothing runs this node")]
    [InlineData("Levels/Unreachable.scene.json", "gate", "CQUseItem.itemIndex: item 9 is never given in this level")]
    [InlineData("Levels/Unreachable.scene.json", "bag", "BagCon.hecheng1: item 8 is never given in this level, so the recipe never combines")]
    public void Each_rule_reports_its_fixture_at_the_object(string file, string objectId, string message)
    {
        var errors = Broken.Value.Errors;
        // Comes before First so that a missing error fails with a readable list of the report and
        // not with an exception from the search.
        Assert.Contains(errors, e => e.File == file && e.ObjectId == objectId && e.Message.Contains(message));
        // located at the object's entry: file:line (pointer) object=id
        var error = errors.First(e => e.File == file && e.ObjectId == objectId && e.Message.Contains(message));
        // An object's entry is nested inside the scene file, so a line of 1 would mean that the
        // position was not found.
        Assert.True(error.Line > 1, error.ToString());
        Assert.StartsWith("/objects/", error.Pointer);
        // Fixes the printed form, for example Levels/TapArea.scene.json:12 (/objects/3)
        // object=tiny: and then the message.
        Assert.Matches(@"^\S+\.scene\.json:\d+ \(/objects/[^)]*\) object=\S+: ", error.ToString());
    }

    [Theory]
    [InlineData("QueueTrap.scene.json", "queued")]
    [InlineData("QueueTrap.scene.json", "opener")]
    [InlineData("Levels/TapArea.scene.json", "roomy")]
    [InlineData("Levels/TapArea.scene.json", "grown")]
    [InlineData("Levels/TapArea.scene.json", "left")]
    [InlineData("Levels/Unreachable.scene.json", "shown")]
    [InlineData("Levels/Unreachable.scene.json", "remembered")]
    [InlineData("Levels/Unreachable.scene.json", "started")]
    [InlineData("Levels/Unreachable.scene.json", "door")]
    public void What_is_sound_is_not_reported(string file, string objectId)
    {
        // No message is given, so an error of whatever rule at this object fails the test. The
        // file has to match too, since an object named door is broken in QueueTrap but sound in
        // Unreachable.
        Assert.DoesNotContain(Broken.Value.Errors, e => e.File == file && e.ObjectId == objectId);
    }
}
