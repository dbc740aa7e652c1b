/*
 * Shows one message at a time on a panel and records when the player has answered it. Start offers
 * the panel to MessageManager, whose display routine calls ShowMessage and then polls IsFinish
 * each frame to end the command. Each click listener runs its choice, hides the panel, sets
 * isFinish and removes the listeners of both buttons, so a message takes one answer.
 */
using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Core;

/// <summary>
/// The two-choice message panel: a text and two buttons; the first one to start serves all messages.
/// A message without a second caption (a notice with only "OK") shows the first button alone, centred.
/// </summary>
public sealed class MessageController : Component, ITwoChoiceMessageHandler
{
    [Inject] public MessageManager? _mm;

    public Text? MessageText;
    public Text? Button1Text;
    public Text? Button2Text;
    public Button? Button1;
    public Button? Button2;

    /// <summary>
    /// Holds one removal action per click listener added for the message on show.
    /// </summary>
    private readonly List<Action> _cd = new();
    private bool isFinish;
    private Vector2? _button1Place;

    protected override void Start()
    {
        // Hidden before it registers, because the display routine fails a message whose handler is
        // already showing.
        GameObject.SetActive(false);
        if (_mm != null && _mm.CurrentTwoChoiceMessageHandler == null) _mm.SetCurrentTwoChoiceMessageHandler(this);
    }

    protected override void OnDestroy() => _mm?.DropCurrentTwoChoiceMessageHandler(this);

    public void ShowMessage(MessageManager.TwoChoiceMessage message)
    {
        if (MessageText != null) MessageText.Value = message.Message;
        if (Button1Text != null) Button1Text.Value = message.ChoiceATitle;
        if (Button2Text != null) Button2Text.Value = message.ChoiceBTitle;
        Subscribe(Button1, message.ChoiceAAction);
        Subscribe(Button2, message.ChoiceBAction);
        PlaceButtons(alone: string.IsNullOrEmpty(message.ChoiceBTitle));
        // Cleared on each show: the display routine reads IsFinish straight afterwards, and true
        // left from the last answer would end this command at once.
        isFinish = false;
        GameObject.SetActive(true);
    }

    private void PlaceButtons(bool alone)
    {
        if (Button2 != null) Button2.GameObject.SetActive(!alone);
        if (Button1 == null) return;
        var rect = Button1.GameObject.Transform;
        // Stored once, before the first move. With a place of (-120, -80), a notice moves the
        // button to (0, -80), and the next two-choice message puts it back at -120.
        _button1Place ??= rect.AnchoredPosition;
        rect.AnchoredPosition = alone ? _button1Place.Value with { X = 0 } : _button1Place.Value;
    }

    private void Subscribe(Button? button, Action? choice)
    {
        if (button == null) return;
        Action onClick = null!;
        onClick = () =>
        {
            // a failing choice still closes the panel, so the message's command always finishes
            try { choice?.Invoke(); }
            catch (Exception ex) { TwistEndings.Runtime.Logging.Log.Exception(ex, "Exception in a message choice"); }
            GameObject.SetActive(false);
            isFinish = true;
            CancelSubscriptions();
        };
        button.OnClick.AddListener(onClick);
        _cd.Add(() => button.OnClick.RemoveListener(onClick));
    }

    private void CancelSubscriptions()
    {
        foreach (var cancel in _cd.ToArray()) cancel();
        _cd.Clear();
    }

    public bool IsShowing() => GameObject.ActiveSelf;

    public bool IsFinish() => isFinish;
}
