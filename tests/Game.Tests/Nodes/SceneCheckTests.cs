/*
 * Runs the scene checker over two fixture folders: the sound one must give no errors, the broken
 * one must give the listed messages. Node and component types have to be registered before a
 * check, which NodeWorldTypes does by forcing NodeWorld's static constructor. The broken folder's
 * report is made once and shared by the tests that read it.
 */
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>The scene checker over the fixtures, and the node graph's own rules on broken files.</summary>
public class SceneCheckTests
{
    [Fact]
    public void Every_fixture_of_the_level_script_tests_passes_the_checker()
    {
        // Comes before the check, which needs the component types registered.
        _ = new NodeWorldTypes();
        var report = SceneChecker.CheckAll(NodeWorld.Fixtures);

        Assert.True(report.Ok, string.Join(Environment.NewLine, report.Errors));
        // Guards against an empty pass: a wrong folder with no files would also have no errors.
        Assert.True(report.FilesChecked >= 4);
    }

    /// <summary>
    /// Lazy checks the folder on first use and hands the same report to each theory row, so tests
    /// must only read it.
    /// </summary>
    private static readonly Lazy<SceneCheckReport> Broken = new(() =>
    {
        _ = new NodeWorldTypes();
        return SceneChecker.CheckAll(Path.Combine(AppContext.BaseDirectory, "TestData", "NodesBroken"));
    });

    /// <summary>
    /// Each row gives the file, the object's id and a part of the message. The id is null for the
    /// asset file, whose error belongs to no scene object.
    /// </summary>
    [Theory]
    [InlineData("ParallelCycle.scene.json", "a", "NodeController.ParallelActingNodes: the parallel nodes form a cycle (A -> B -> A)")]
    [InlineData("ChildLoops.scene.json", "a", "NodeController.CompleteChildNodes: the child nodes loop back without any action to wait for (A -> B -> A)")]
    [InlineData("ChildLoops.scene.json", "waiter", "NodeController.IncompleteChildNodes: the child nodes loop back without any action to wait for (Waiter -> Waiter)")]
    [InlineData("MissingReferences.scene.json", "parallel", "NodeController.ParallelActingNodes: entry 0 names no node")]
    [InlineData("MissingReferences.scene.json", "follow", "FollowClickOrderCheck.clickOrderCheck: is not set")]
    [InlineData("MissingReferences.scene.json", "twoRecords", "an object keeps one tap record (ClickOrderCheck) at most")]
    [InlineData("MissingReferences.scene.json", "sprite", "SpriteCheck.image: neither image nor spriteRenderer is set")]
    [InlineData("MissingReferences.scene.json", "recorder", "ActivationRecorder.ID: an activation recorder needs an ID")]
    [InlineData("MissingReferences.scene.json", "steps", "StepAction.Steps: step 0 names no node")]
    [InlineData("MissingReferences.scene.json", "steps", "StepAction.AllCompleteAction: is not set")]
    [InlineData("MissingReferences.scene.json", "talk", "ShowTalkAction.talk: is not set")]
    [InlineData("MissingReferences.scene.json", "tick", "CheckCheckpointAction.checkpoint: a checkpoint without an ID cannot keep its ticks")]
    [InlineData("Checkpoints/NoId.asset.json", null, "Checkpoint.ID: a checkpoint needs an ID")]
    public void The_checker_reports_broken_node_graphs_and_references(string file, string? objectId, string message)
    {
        var errors = Broken.Value.Errors;
        // One error must match all three parts; a right message on the wrong object does not
        // count.
        Assert.Contains(errors, e => e.File == file && e.ObjectId == objectId && e.Message.Contains(message));
    }

    [Fact]
    public void A_loop_through_a_node_with_actions_and_a_cycle_are_reported_once_each()
    {
        var errors = Broken.Value.Errors;
        // The spinner's loop passes through a node with actions, so there is something to wait for
        // and it is allowed.
        Assert.DoesNotContain(errors, e => e.ObjectId == "spinner");
        // The cycle A -> B -> A could be found from either node, but is reported once.
        Assert.Single(errors, e => e.File == "ParallelCycle.scene.json");
    }
}

/// <summary>Touching this makes sure the node types and the test components are registered.</summary>
internal sealed class NodeWorldTypes
{
    /// <summary>
    /// Naming a type with typeof does not run its static constructor, so it is run explicitly. The
    /// runtime runs it once, which makes further instances harmless.
    /// </summary>
    public NodeWorldTypes() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(NodeWorld).TypeHandle);
}
