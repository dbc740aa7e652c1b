/*
 * Checks the keyboard each frame and, on F2, publishes a bilingual two-choice message whose
 * answers only write a log line, so the panel can be tried without touching game state.
 */
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Core;

/// <summary>Developer keys: F2 raises a two-choice message through the queue, to check the message panel.</summary>
public sealed class DebugKeys : Component
{
    [Inject] public MessageBroker? _broker;

    /// <summary>
    /// Held per world and on by default, so switching the keys off in one world does not carry over
    /// to the next.
    /// </summary>
    private static readonly WorldSlot<bool> KeysOnSlot = new(() => true);
    public static bool KeysOn { get => KeysOnSlot.Value; set => KeysOnSlot.Value = value; }

    protected override void Update()
    {
        if (!KeysOn || _broker == null) return;
        var input = World.Service<InputState>();
        if (input == null || !input.WasKeyPressed(Key.F2)) return;
        _broker.Publish(new MessageManager.TwoChoiceMessage(
            "Test message: does the panel read well?\n测试消息：面板清楚吗？",
            "Yes 是", () => Log.Info("Debug message answered: yes"),
            "No 否", () => Log.Info("Debug message answered: no"),
            CommandHandler.ExecuteType.AddToQueue));
    }
}
