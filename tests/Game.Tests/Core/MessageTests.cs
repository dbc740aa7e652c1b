/*
 * Follows a message from its publication to the player's answer. The broker passes it to
 * MessageManager, which runs it as a command on the CommandHandler; the command shows the
 * registered panel and ends after a button is tapped. The constructor builds a real panel with two
 * buttons in a headless host, so taps and frames go the same way as in play. Frames matter: an
 * answer hides the panel at once, but the queue moves on only a frame later, which is why the
 * tests step the host after tapping.
 */
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;
using static TwistEndings.Game.Core.CommandHandler.ExecuteType;

namespace TwistEndings.Game.Tests.Core;

public class MessageTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestPaths.Content);
    private readonly CommandHandler _ch = new();
    private readonly MessageBroker _broker = new();
    private readonly MessageManager _mm;
    private readonly MessageController _panel;

    /// <summary>
    /// The order counts. The manager is initialised before anything is published and bound in the
    /// container before the panel becomes active. The panel stays inactive until its text and
    /// buttons are assigned, since activation starts its controller.
    /// </summary>
    public MessageTests()
    {
        _mm = new MessageManager(_ch, _broker);
        _mm.Initialize();
        var world = _host.World;
        world.RootContainer.BindInstance(_mm);
        var canvas = new GameObject(world, "UICanvas");
        canvas.AddComponent<Canvas>();
        var panelGo = new GameObject(world, "Message", canvas, active: false);
        panelGo.Transform.StretchToParent();
        panelGo.AddComponent<Image>();
        _panel = panelGo.AddComponent<MessageController>();
        _panel.MessageText = Child(panelGo, "Text", 0).AddComponent<Text>();
        _panel.Button1 = Child(panelGo, "Button1", -150).AddComponent<Button>();
        _panel.Button2 = Child(panelGo, "Button2", 150).AddComponent<Button>();
        panelGo.SetActive(true);
        _host.Step(); // its first frame hides it and registers it
    }

    /// <summary>
    /// Gives each part a size so it can be tapped. With a width of 200, the buttons at -150 and 150
    /// cover -250 to -50 and 50 to 250, so they do not overlap and a tap reaches only the one
    /// meant.
    /// </summary>
    private GameObject Child(GameObject parent, string name, float x)
    {
        var go = new GameObject(_host.World, name, parent);
        go.Transform.AnchoredPosition = new System.Numerics.Vector2(x, -200);
        go.Transform.SizeDelta = new System.Numerics.Vector2(200, 80);
        go.AddComponent<Image>();
        return go;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The button captions are fixed because no test reads them; the tests differ in the text, the
    /// actions and the queue mode.
    /// </summary>
    private MessageManager.TwoChoiceMessage Msg(string text, Action? a = null, Action? b = null,
        CommandHandler.ExecuteType type = AddToQueue) => new(text, "A", a, "B", b, type);

    [Fact]
    public void Two_messages_show_one_after_the_other_through_the_queue()
    {
        var chosen = new List<string>();
        // Both lines check what the constructor's single frame did: the panel has registered
        // itself as the handler and is hidden.
        Assert.Same(_panel, _mm.CurrentTwoChoiceMessageHandler);
        Assert.False(_panel.GameObject.ActiveSelf);

        _broker.Publish(Msg("first", () => chosen.Add("first A")));
        _broker.Publish(Msg("second", b: () => chosen.Add("second B")));
        // The first message shows inside Publish, without a frame in between, while the second
        // only waits in the queue.
        Assert.True(_panel.IsShowing());
        Assert.Equal("first", _panel.MessageText!.Value);
        Assert.Equal(2, _ch.ActionQueue.Count);

        _host.Tap("UICanvas/Message/Button1");
        Assert.Equal(new[] { "first A" }, chosen);
        Assert.False(_panel.IsShowing()); // the answer's frame: the first message's command still runs
        Assert.Equal(2, _ch.ActionQueue.Count);
        _host.Step();
        Assert.True(_panel.IsShowing()); // the frame after: the second message shows
        Assert.Equal("second", _panel.MessageText!.Value);

        _host.Tap("UICanvas/Message/Button2");
        // The tap runs the action, and this further frame lets the command end and leave the
        // queue.
        _host.Step();
        Assert.Equal(new[] { "first A", "second B" }, chosen);
        Assert.Empty(_ch.ActionQueue);
    }

    /// <summary>
    /// The action is optional: a null one must not keep the panel open or leave the command stuck
    /// in the queue.
    /// </summary>
    [Fact]
    public void A_first_button_without_an_action_closes_the_panel_and_completes()
    {
        _broker.Publish(Msg("no action"));
        _host.Tap("UICanvas/Message/Button1");
        _host.Step();
        Assert.False(_panel.IsShowing());
        Assert.Empty(_ch.ActionQueue);
    }

    [Fact]
    public void Messages_that_cannot_show_fail_with_a_log_line_and_the_queue_goes_on()
    {
        _broker.Publish(Msg("shown", type: FreeAction));
        // FreeAction skips the queue, so this message reaches the panel while the first is still
        // showing. In the queue it would simply have waited.
        _broker.Publish(Msg("clash", type: FreeAction));
        Assert.True(_host.Logs.Contains("Message Handler Already Acting"));

        // Only a two choice panel is registered here, so nothing can show an image message. Its
        // command fails and must leave the queue, or later messages would wait behind it.
        _broker.Publish(new MessageManager.ImageMessage("picture", null, null, AddToQueue));
        Assert.True(_host.Logs.Contains("No Message Handler Subscribe"));
        Assert.Empty(_ch.ActionQueue);
    }

    [Fact]
    public void A_dont_execute_message_is_dropped_while_the_queue_is_busy()
    {
        _broker.Publish(Msg("busy"));
        _broker.Publish(Msg("dropped", type: DontExecuteWhenActionExist));
        Assert.Single(_ch.ActionQueue);
        _host.Tap("UICanvas/Message/Button1");
        // One frame is enough for a waiting message to appear, so after three a message that was
        // wrongly kept would be showing.
        _host.Step(3);
        Assert.False(_panel.IsShowing());
    }
}
