using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Verify;

/// <summary>
/// The real-name verification dialog ("Verifieg" is the game's old spelling of verify): the input,
/// error, success and time-out panels above the game, the privacy guide and a fading message strip.
/// It sends the typed name and identity number to the verification service once per installation,
/// keeps the result in the preferences and keeps minors to their play times.
///
/// Lifecycle: wakes with the canvas that SDKMgr creates on every channel (survives scene loads, shows
/// nothing); <see cref="Init"/> on the first login tap where the channel needs it; a minor's time-out
/// watch and the message fade run on this object's frames.
///
/// The typed name and number are personal data: they are never logged, and the request body is not
/// either. The preferences keep them, as the play-time rules need the number on every start.
/// </summary>
public sealed class VerifiegMgr : Component
{
    public const string FinishedKey = "isFinish_Verifieg";
    public const string NameKey = "verifieg_name";
    public const string NumberKey = "verifieg_num";
    public const string AgreedKey = "isAgreeYinSiAndXieYi";

    public const string EmptyInputMessage = "必须填写信息";
    public const string InvalidNumberMessage = "请填写正确信息";
    public const string UnreachableMessage = "无法连接认证服务，请稍后再试";

    public const double WatchSeconds = 60;

    private static readonly WorldSlot<VerifiegMgr?> IncetenceSlot = new();

    /// <summary>The dialog of the running world, if it has woken. Required: the login and the play-time watch reach the dialog through it.</summary>
    public static VerifiegMgr? Incetence
    {
        get => IncetenceSlot.Value is { } dialog && dialog.IsAlive() ? dialog : null;
        private set => IncetenceSlot.Value = value;
    }

    [Inject(Optional = true)] public VerificationSettings? _settings;

    public string verifieg_name = "";
    public string verifieg_num = "";

    public InputField? inputField_name;
    public InputField? inputField_number;
    public Button? commit_verifiegMes;

    public GameObject? Verified_Input;
    public GameObject? Verified_Error;
    public GameObject? Verified_Success;
    public GameObject? Verified_TimeOut;
    public GameObject? ErrorMes;
    public GameObject? YinSiXieYiGuide;

    public bool isInit;
    public bool isFinish_Verifieg;

    public string url = VerificationSettings.Default.Url;
    public string appKey = "";
    public string userId = "";

    /// <summary>Runs when the player may go on after verifying (the login continues).</summary>
    public Action? onVerified;

    private PlayTimeRules _rules = null!;
    private IDisposable? _watch;
    private IDisposable? _request;
    private CanvasGroup? _messageGroup;
    private float _messageAlpha;

    public PlayTimeRules Rules => _rules;
    public bool WatchRunning => _watch != null;
    public bool RequestRunning => _request != null;

    private Preferences? Prefs => World.Service<Preferences>();
    private DateTime LocalNow => World.WallClock.GetLocalNow().DateTime;

    protected override void Awake()
    {
        Incetence = this;
        World.MarkSurvivesSceneChange(GameObject);
        var settings = _settings ?? VerificationSettings.Default;
        url = settings.Url;
        appKey = settings.AppKey;
        userId = settings.UserId;
        _rules = PlayTimeRules.FromContent(World.Service<ResourceStore>());

        ConnectQuit("Verified_Input/Quit");
        ConnectQuit("Verified_TimeOut/Quit");
        ConnectQuit("YinSiXieYiGuide/Quit");
        commit_verifiegMes = GameObject.Find("Verified_Input/Commit")?.GetComponent<Button>();
        commit_verifiegMes?.OnClick.AddListener(OnClickVerifyNumber);
        if (ErrorMes != null) _messageGroup = ErrorMes.GetComponent<CanvasGroup>();
    }

    protected override void OnDestroy()
    {
        _watch?.Dispose();
        _request?.Dispose();
        if (ReferenceEquals(IncetenceSlot.Value, this)) IncetenceSlot.Value = null;
    }

    private void ConnectQuit(string path)
    {
        var button = GameObject.Find(path)?.GetComponent<Button>();
        button?.OnClick.AddListener(() => World.Service<AppServices>()?.Quit());
    }

    // ---- opening ----

    public void Init()
    {
        isInit = true;
        isFinish_Verifieg = (Prefs?.GetInt(FinishedKey) ?? 0) > 0;
        if (!isFinish_Verifieg) ShowVerifiegUI(Verified_Input);
        else VerifiegEnd();
    }

    public void OpenYinSiXieYiGuide(bool activeSlef)
    {
        Log.Info("显示隐私协议" + YinSiXieYiGuide?.Name);
        YinSiXieYiGuide?.SetActive(activeSlef);
    }

    public void ShowVerifiegUI(GameObject? panel)
    {
        Verified_Input?.SetActive(false);
        Verified_Error?.SetActive(false);
        Verified_Success?.SetActive(false);
        Verified_TimeOut?.SetActive(false);
        panel?.SetActive(true);
    }

    /// <summary>For the error panel's button: back to the input panel.</summary>
    public void BackToInput() => ShowVerifiegUI(Verified_Input);

    /// <summary>Closes every panel and lets the login go on (the success panel's button).</summary>
    public void CloseDialog()
    {
        ShowVerifiegUI(null);
        var next = onVerified;
        onVerified = null;
        next?.Invoke();
    }

    public bool IsShowing(GameObject? panel) => panel != null && panel.ActiveSelf;

    // ---- play-time rules ----

    /// <summary>After verifying, and on every later start: adults go on, minors get the time-out panel or the watch.</summary>
    public void VerifiegEnd()
    {
        var number = Prefs?.GetString(NumberKey) ?? "";
        if (IsAdult(number))
        {
            CloseDialog();
            return;
        }
        if (!isCanGame())
        {
            ShowVerifiegUI(Verified_TimeOut);
            return;
        }
        _watch?.Dispose();
        _watch = null;
        TimeOutCheck();
        // a minor who may play now goes straight in, with the watch running
        if (_watch != null) CloseDialog();
    }

    public bool IsAdult(string number) =>
        CertificationCheckIDCard.IsIDCard(number) && PlayTimeRules.is18Check(number, DateOnly.FromDateTime(LocalNow));

    public bool isCanGame()
    {
        var now = LocalNow;
        if (_rules.IsWordDay(DateOnly.FromDateTime(now)))
        {
            ShowVerifiegUI(Verified_TimeOut);
            return false;
        }
        return PlayTimeRules.IsPlayHour(now);
    }

    /// <summary>Tests the hour at once and then every minute; outside the play hours the time-out panel covers the game.</summary>
    public void TimeOutCheck()
    {
        if (!PlayTimeRules.IsPlayHour(LocalNow))
        {
            _watch?.Dispose();
            _watch = null;
            ShowVerifiegUI(Verified_TimeOut);
            return;
        }
        _watch ??= World.Timers.Every(WatchSeconds, WatchSeconds, TimeOutCheck);
    }

    // ---- commit and request ----

    public void OnClickVerifyNumber()
    {
        verifieg_name = inputField_name?.Text ?? "";
        verifieg_num = inputField_number?.Text ?? "";
        if (verifieg_name.Length == 0 || verifieg_num.Length == 0)
        {
            ShowErrorMes(EmptyInputMessage);
            return;
        }
        if (!CertificationCheckIDCard.IsIDCard(verifieg_num))
        {
            ShowErrorMes(InvalidNumberMessage);
            return;
        }
        if (commit_verifiegMes != null) commit_verifiegMes.Interactable = false;
        VerifiegStar();
    }

    public void VerifiegStar()
    {
        if (string.IsNullOrEmpty(appKey))
            Log.Error("VerifiegMgr: no application key is set (verify.appKey in settings.json); the service will refuse the request");
        var body = new VerifiegDataUrl(appKey, userId, VerificationRequest.NewAi(), verifieg_num, verifieg_name);
        PostRequest(VerificationRequest.Serialize(body));
    }

    private void PostRequest(string json)
    {
        _request?.Dispose();
        var limit = TimeSpan.FromSeconds((_settings ?? VerificationSettings.Default).TimeoutSeconds);
        _request = VerificationRequest.Post(World, url, json, limit,
            code =>
            {
                _request = null;
                if (GameObject.IsAlive()) VerifiegHandle(code ?? "");
            },
            error =>
            {
                _request = null;
                if (!GameObject.IsAlive()) return;
                Log.Error("VerifiegMgr: the verification request failed: " + error);
                // the player can try again instead of being left with only the quit button
                if (commit_verifiegMes != null) commit_verifiegMes.Interactable = true;
                ShowErrorMes(UnreachableMessage);
            });
    }

    public void VerifiegHandle(string code)
    {
        if (commit_verifiegMes != null) commit_verifiegMes.Interactable = true;
        if (code == "1")
        {
            Log.Info("认证成功");
            var prefs = Prefs;
            if (prefs != null)
            {
                prefs.SetString(NameKey, verifieg_name);
                prefs.SetString(NumberKey, verifieg_num);
                prefs.SetInt(FinishedKey, 1);
            }
            isFinish_Verifieg = true;
            ShowVerifiegUI(Verified_Input);
            if (IsAdult(verifieg_num)) ShowVerifiegUI(Verified_Success);
            else VerifiegEnd();
            return;
        }
        Log.Info("认证失败");
        ShowVerifiegUI(Verified_Error);
    }

    // ---- the message strip ----

    public void ShowErrorMes(string text)
    {
        Log.Info("信息错误" + text);
        if (ErrorMes == null) return;
        var label = ErrorMes.Find("Text")?.GetComponent<Text>();
        if (label != null) label.Value = text;
        _messageAlpha = 1;
        if (_messageGroup != null) _messageGroup.Alpha = 1;
        ErrorMes.SetActive(true);
    }

    protected override void Update()
    {
        if (ErrorMes == null || !ErrorMes.ActiveSelf) return;
        _messageAlpha -= World.Clock.DeltaTime * 0.5f;
        if (_messageGroup != null) _messageGroup.Alpha = Math.Max(0, _messageAlpha);
        if (_messageAlpha <= 0) ErrorMes.SetActive(false);
    }
}
