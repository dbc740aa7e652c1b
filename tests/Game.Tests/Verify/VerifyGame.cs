using TwistEndings.Game.Ads;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Verify;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Verify;

/// <summary>
/// The real game on a channel up to the selection screen, its wall clock set to a local date and time,
/// with the verification endpoint given (by default a closed loopback port).
/// </summary>
internal sealed class VerifyGame : IDisposable
{
    public const string LoginButton = "UICanvas/UIRoot/SelectPanel/LoginButton";
    public const string Canvas = "VerifiegCanvas";
    public const string InputPanel = Canvas + "/Verified_Input";
    public const string ErrorPanel = Canvas + "/Verified_Error";
    public const string SuccessPanel = Canvas + "/Verified_Success";
    public const string TimeOutPanel = Canvas + "/Verified_TimeOut";
    public const string Strip = Canvas + "/ErrorMes";
    public const string Commit = InputPanel + "/Commit";

    public const string ClosedUrl = "http://127.0.0.1:1" + VerificationSettings.EndpointPath;

    public VerifyGame(DateTime localNow, string channel = "GuangGao", string? url = null, string? dataDir = null)
    {
        Host = new HeadlessHost(contentRoot: TestPaths.Content, dataDir: dataDir);
        SetTime(localNow);
        Host.Boot(new TwistGameBoot(new GameBootOptions
        {
            Language = GameLanguageManager.SupportedLanguage.English,
            Offline = true,
            Ads = AdSettings.Default with { Channel = channel, LoadSeconds = 0.1 },
            Verification = VerificationSettings.Default with { Url = url ?? ClosedUrl, AppKey = "0123456789abcdef0123456789abcdef", TimeoutSeconds = 5 },
        }));
        Host.RunUntil(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, 400, "the game scene is up");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public VerifiegMgr Dialog => VerifiegMgr.Incetence ?? throw new InvalidOperationException("no verification dialog");
    public SDKMgr Sdk => MonoSingleton<SDKMgr>.Instance;

    /// <summary>The device's local clock (the headless clock's zone is UTC, so local time is UTC here).</summary>
    public void SetTime(DateTime localNow) => Host.WallClock.SetUtcNow(new DateTimeOffset(localNow, TimeSpan.Zero));

    public bool Shown(string path) => Host.Find(path)?.ActiveInHierarchy == true;

    /// <summary>Which of the four panels is up, or null.</summary>
    public string? Panel =>
        new[] { InputPanel, ErrorPanel, SuccessPanel, TimeOutPanel }.Where(Shown).Select(p => p[(Canvas.Length + 1)..]).SingleOrDefault();

    public string StripText => Host.Get(Strip + "/Text").GetComponent<Text>()!.Value;

    public bool CommitUsable => Host.Get(Commit).GetComponent<Button>()!.IsInteractable();

    public void TapLogin()
    {
        Host.Tap(LoginButton);
        Host.Step();
    }

    /// <summary>Types into the two fields as the player does (tap, type) and taps the commit button.</summary>
    public void Submit(string name, string number)
    {
        Type(InputPanel + "/Card/Name", name);
        Type(InputPanel + "/Card/Number", number);
        Host.Tap(Commit);
        Host.Step();
    }

    private void Type(string field, string text)
    {
        var input = Host.Get(field).GetComponent<InputField>()!;
        input.Text = "";
        Host.Tap(field);
        Host.TypeText(text);
        Host.Step();
    }

    /// <summary>Steps frames (with short real pauses, for a server on loopback) until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, int maxMs = 10000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > maxMs) throw new TimeoutException("Timed out waiting for: " + what);
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => Host.Dispose();
}
