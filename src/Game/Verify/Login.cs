using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Verify;

/// <summary>
/// The login button of the start screen: on a channel that needs it, the first tap opens the real-name
/// verification; then the channel login runs, and a second after it the login object goes away.
/// </summary>
public sealed class Login : Component
{
    public Button? login_btn;

    public const double HideSeconds = 1;

    protected override void Start() => login_btn?.OnClick.AddListener(LoginGame);

    public void LoginGame()
    {
        var sdk = MonoSingleton<SDKMgr>.Instance;
        var dialog = VerifiegMgr.Incetence;
        if (sdk.GetHaveVerified() && dialog != null && !dialog.isInit)
        {
            dialog.onVerified = ChannelLogin;
            dialog.Init();
            if (!dialog.isFinish_Verifieg) return;
            if (dialog.onVerified == null) return; // the dialog has gone on to the login already
            // a verified minor outside the play times logs in too, under the time-out panel
            dialog.onVerified = null;
        }
        ChannelLogin();
    }

    private void ChannelLogin()
    {
        World.Service<Preferences>()?.SetInt(VerifiegMgr.AgreedKey, 1);
        MonoSingleton<SDKMgr>.Instance.Login(() =>
            World.Timers.After(HideSeconds, () =>
            {
                if (GameObject.IsAlive()) GameObject.SetActive(false);
            }));
    }
}
