/*
 * Checks the queue that brings posted work onto the frame thread: RunOnMainThread stores a task
 * and a later host step runs it. Create attaches the dispatcher to the host's world, and a
 * repeated call returns the same one.
 */
using TwistEndings.Game.ServerClient;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Tests.ServerClient;

public class ClientDispatcherTests
{
    [Fact]
    public void Posted_tasks_run_in_order_next_frame_and_a_failing_one_is_logged_while_the_rest_run()
    {
        using var host = new HeadlessHost(contentRoot: TestPaths.Content);
        ClientController.ClientDispatcher.Create(host.World);
        var ran = new List<string>();
        ClientController.ClientDispatcher.RunOnMainThread(() => ran.Add("a"));
        ClientController.ClientDispatcher.RunOnMainThread(() => throw new InvalidOperationException("boom"));
        // This task posts another while the queue is being run. The new one must wait for the
        // following frame, so the first step gives a and b, and the second adds later.
        ClientController.ClientDispatcher.RunOnMainThread(() =>
        {
            ran.Add("b");
            ClientController.ClientDispatcher.RunOnMainThread(() => ran.Add("later"));
        });

        host.Step();
        Assert.Equal(new[] { "a", "b" }, ran);
        // The exception is turned into an error entry that starts with its message, which is why b
        // still ran.
        Assert.Contains(host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("boom (ClientDispatcher on 'ClientDispatcher')"));
        host.Step();
        Assert.Equal(new[] { "a", "b", "later" }, ran);
    }

    [Fact]
    public void The_dispatcher_survives_scene_changes_and_is_made_once()
    {
        using var host = new HeadlessHost(contentRoot: TestPaths.Content);
        var d = ClientController.ClientDispatcher.Create(host.World);
        Assert.Same(d, ClientController.ClientDispatcher.Create(host.World));
        host.Step();
        // Living in the persistent scene is what keeps the dispatcher through a scene change.
        Assert.Same(host.World.PersistentScene, d.GameObject.Scene);
    }
}
