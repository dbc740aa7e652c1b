using System.Globalization;
using System.Reflection;
using System.Text;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Runtime.HostSystem;

public sealed class AppServicesOptions
{
    /// <summary>The player's data folder; it is created when missing.</summary>
    public required string DataDir { get; init; }

    /// <summary>The version shown to the player; when null, <see cref="AppServices.DefaultVersion"/>.</summary>
    public string? Version { get; init; }

    /// <summary>A language chosen by setting or flag; when null, TWIST_LANGUAGE, then the operating system's.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>Where links go; when null, the system browser.</summary>
    public ILinkOpener? LinkOpener { get; init; }

    /// <summary>What quitting does (the game app closes its window).</summary>
    public Action? Quit { get; init; }
}

/// <summary>
/// The application-level facts and actions the game asks the platform for: its version, the system
/// language, the data folder, a stable device identifier, quitting, opening a link, and the log files.
/// </summary>
public sealed class AppServices
{
    public const string DefaultVersion = "1.0.0";
    public const string DeviceIdFileName = "device-id";
    public const string LogFileName = "twist-endings.log";
    public const string PreviousLogFileName = "twist-endings.previous.log";
    public const string LanguageVariable = "TWIST_LANGUAGE";

    private readonly ILinkOpener _linkOpener;
    private readonly Action? _quit;
    private readonly object _gate = new();
    private string? _deviceId;

    public AppServices(AppServicesOptions options)
    {
        DataDir = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(DataDir);
        Version = string.IsNullOrWhiteSpace(options.Version) ? DefaultVersion : options.Version.Trim();
        Language = options.Language ?? LanguageFromEnvironment();
        _linkOpener = options.LinkOpener ?? new SystemLinkOpener();
        _quit = options.Quit;
    }

    public string Version { get; }
    public SystemLanguage Language { get; }
    public string DataDir { get; }

    /// <summary>
    /// An identifier of this installation: made once (a random GUID), kept in "device-id" in the data
    /// folder, made again when that file is missing or unreadable.
    /// </summary>
    public string DeviceId
    {
        get
        {
            lock (_gate) return _deviceId ??= LoadOrMakeDeviceId();
        }
    }

    public void Quit()
    {
        if (_quit != null) _quit();
        else Log.Info("Quit requested");
    }

    /// <summary>Opens an http or https link in the browser; anything else is refused and logged. True when opened.</summary>
    public bool OpenLink(string? url)
    {
        if (!LinkRules.IsOpenable(url, out var reason))
        {
            Log.Warning($"Link not opened ({reason}): {ForLog(url)}");
            return false;
        }
        Log.Info($"Opening link: {url}");
        _linkOpener.Open(url!);
        return true;
    }

    /// <summary>
    /// Starts the run's logs: the console and "twist-endings.log" in the data folder (the previous run's log
    /// is kept as "twist-endings.previous.log", so a crash's log survives the restart). Dispose to stop them.
    /// </summary>
    public IDisposable StartLogging(bool console = true)
    {
        var path = Path.Combine(DataDir, LogFileName);
        var sinks = new List<ILogSink>();
        if (console) sinks.Add(new ConsoleLogSink());
        try
        {
            sinks.Add(new FileLogSink(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] Could not open the log file {path}: {ex.Message}");
        }
        foreach (var s in sinks) Log.AddSink(s);
        return new LogSession(sinks);
    }

    /// <summary>The informational version of an assembly (the launcher's), without a build suffix ("1.2.0+abc" gives "1.2.0").</summary>
    public static string? VersionOf(Assembly? assembly)
    {
        var v = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) return null;
        var plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }

    private static SystemLanguage LanguageFromEnvironment()
    {
        var setting = Environment.GetEnvironmentVariable(LanguageVariable);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (SystemLanguages.TryParse(setting, out var chosen)) return chosen;
            Log.Warning($"{LanguageVariable}={ForLog(setting)} is not a language; using the system language");
        }
        return SystemLanguages.Detect(CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable);
    }

    private string LoadOrMakeDeviceId()
    {
        var path = Path.Combine(DataDir, DeviceIdFileName);
        string? problem = null;
        try
        {
            if (Directory.Exists(path)) problem = "a folder stands where the file should be";
            else if (AtomicFile.ReadIfExists(path) is { } bytes)
            {
                var text = Encoding.UTF8.GetString(bytes).Trim();
                if (Guid.TryParse(text, out var id) && id != Guid.Empty) return id.ToString("N");
                problem = "it does not hold an identifier";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({ex.Message})";
        }
        var made = Guid.NewGuid().ToString("N");
        if (problem != null)
        {
            var aside = AtomicFile.MoveAside(path);
            Log.Error($"The device identifier file {DeviceIdFileName} is unusable: {problem}. "
                      + (aside != null ? $"Moved it aside to {Path.GetFileName(aside)}; " : "")
                      + "made a new device identifier.");
        }
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(made + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep the device identifier in {DeviceIdFileName}: {ex.Message}. It holds for this run only.");
        }
        return made;
    }

    private static string ForLog(string? text) => LogText.Quote(text);

    private sealed class LogSession : IDisposable
    {
        private readonly List<ILogSink> _sinks;
        public LogSession(List<ILogSink> sinks) => _sinks = sinks;

        public void Dispose()
        {
            foreach (var s in _sinks)
            {
                Log.RemoveSink(s);
                (s as IDisposable)?.Dispose();
            }
            _sinks.Clear();
        }
    }
}
