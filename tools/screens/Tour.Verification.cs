/*
 * Shows the real-name dialog's states by writing to its fields and switching its panels directly,
 * without submitting the form. The login button is pressed once, near the start, and the later
 * steps act on the dialog through Dialog. They build on each other, since text, composition and
 * open panels stay until a later step changes them.
 */
using TwistEndings.Game.Verify;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Screens;

/// <summary>The real-name verification's screens: the login button, every panel, the guide and the message strip.</summary>
internal sealed partial class Tour
{
    private const string LoginButton = "UICanvas/UIRoot/SelectPanel/LoginButton";

    /// <summary>
    /// Read afresh on each use. The ! in the steps only quiets the compiler: with no instance, the
    /// step throws when it runs.
    /// </summary>
    private VerifiegMgr? Dialog => VerifiegMgr.Incetence;

    private void VerificationSteps()
    {
        Step("v01-login-button", 2.6, () => { });
        Step("v02-input", 0.5, () => Press(LoginButton));
        Step("v03-input-typed", 0.5, () =>
        {
            Dialog!.inputField_name!.Text = "王小明";
            Dialog.inputField_number!.Text = "11010119900101";
            Dialog.inputField_number.Focus();
        });
        Step("v03b-name-composing", 0.3, () =>
        {
            // what an input method shows while a name is typed in pinyin: 王 committed, "xiao" composing
            Dialog!.inputField_name!.Text = "王";
            Dialog.inputField_name.Focus();
            Dialog.inputField_name.MoveCaret(1);
            _app.Input.SetComposition("xiao", 4);
        });
        Step("v03c-selection", 0.3, () =>
        {
            // Ends the composition begun in the step before, so it doesn't carry over into the
            // full name.
            _app.Input.SetComposition("", 0);
            Dialog!.inputField_name!.Text = "王小明";
            Dialog.inputField_name.MoveCaret(1);
            // The caret was put at 1, and keeping that anchor while moving to 3 selects the last
            // two of the three characters.
            Dialog.inputField_name.MoveCaret(3, keepAnchor: true);
        });
        Step("v04-message-strip", 0.3, () =>
        {
            Dialog!.inputField_name!.Blur();
            Dialog.ShowErrorMes(VerifiegMgr.InvalidNumberMessage);
        });
        Step("v05-unreachable", 0.3, () => Dialog!.ShowErrorMes(VerifiegMgr.UnreachableMessage));
        Step("v06-privacy-guide", 2.2, () => Dialog!.OpenYinSiXieYiGuide(true));
        // The guide opened by the step before is closed first, so that it isn't left up with the
        // error panel.
        Step("v07-error", 0.4, () => { Dialog!.OpenYinSiXieYiGuide(false); Dialog.ShowVerifiegUI(Dialog.Verified_Error); });
        Step("v08-success", 0.4, () => Dialog!.ShowVerifiegUI(Dialog.Verified_Success));
        Step("v09-time-out", 0.4, () => Dialog!.ShowVerifiegUI(Dialog.Verified_TimeOut));
    }
}
