using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.HostSystem;

namespace TwistEndings.Game.Flow;

/// <summary>
/// What Esc does when no panel is open to close: in a level it opens the settings panel as a pause
/// menu, on a result card it goes home, and on the selection it asks whether to quit (a two-choice
/// message) and quits through the app services. While the command queue is busy (a node run playing
/// out an ending, a message waiting for its answer) Esc is ignored, so an outro is never cut short.
/// </summary>
public sealed class EscapeMenu : Component
{
    public UiPanel? PauseMenu;
    public BackToSelection? Home;
    public MultiLanguageText? QuitQuestion;
    public MultiLanguageText? QuitChoice;
    public MultiLanguageText? StayChoice;

    [Inject(Optional = true)] public CommandHandler? _ch;
    [Inject(Optional = true)] public MessageBroker? _broker;
    [Inject(Optional = true)] public MessageManager? _mm;
    [Inject(Optional = true)] public AppServices? _app;

    public void Back()
    {
        if (_ch is { IsBusy: true }) return;
        if (_mm?.CurrentTwoChoiceMessageHandler?.IsShowing() == true) return;
        var gsm = GameSceneManager.instance;
        if (gsm == null) return;
        if (gsm.selectPanel is { ActiveSelf: true }) AskToQuit();
        else if (gsm.winOrDieRoot is { ActiveSelf: true }) Home?.GoBack();
        else PauseMenu?.Open();
    }

    private void AskToQuit()
    {
        _broker?.Publish(new MessageManager.TwoChoiceMessage(
            QuitQuestion?.Text ?? "",
            QuitChoice?.Text ?? "", () => _app?.Quit(),
            StayChoice?.Text ?? "", null,
            CommandHandler.ExecuteType.DontExecuteWhenActionExist));
    }
}
