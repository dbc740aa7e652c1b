using TwistEndings.Runtime;

namespace TwistEndings.Runtime.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log. Lines go to the process's sinks (console, log file) and to the sinks of the world current
/// where they are logged (<see cref="GameWorld.AddLogSink"/>: a test host's capture), so hosts that run side
/// by side each hear their own.
/// Many log texts are part of the game's observable behaviour, so they are written exactly as given,
/// except that every entry is kept to one line (<see cref="LogText.Escape"/>).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    /// <summary>Frame number stamped on entries: the current world's.</summary>
    public static long CurrentFrame => GameWorld.Current?.Frame ?? 0;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    private static readonly AsyncLocal<ILogSink[]?> FlowSinks = new();

    /// <summary>
    /// Hands <paramref name="sink"/> every line logged in this flow of execution (a test and the hosts and
    /// tasks it starts) until the result is disposed; tests running beside it keep theirs.
    /// </summary>
    public static IDisposable Capture(ILogSink sink)
    {
        var before = FlowSinks.Value;
        FlowSinks.Value = (before ?? Array.Empty<ILogSink>()).Append(sink).ToArray();
        return new EndCapture(before);
    }

    private sealed class EndCapture(ILogSink[]? before) : IDisposable
    {
        public void Dispose() => FlowSinks.Value = before;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}");

    private static void Write(LogLevel level, string message)
    {
        var world = GameWorld.Current;
        var entry = new LogEntry(level, LogText.Escape(message), world?.Frame ?? 0);
        WriteTo(Volatile.Read(ref _sinks), entry);
        if (world != null) WriteTo(world.LogSinks, entry);
        if (FlowSinks.Value is { } flow) WriteTo(flow, entry);
    }

    private static void WriteTo(ILogSink[] sinks, in LogEntry entry)
    {
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must never take the game down */ }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = entry.Level switch
        {
            LogLevel.Error => "[error] " + entry.Message,
            LogLevel.Warning => "[warn] " + entry.Message,
            _ => entry.Message,
        };
        if (entry.Level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}

/// <summary>
/// Writes a run's log file, flushed on every line so a crash keeps it whole. The log a previous run left
/// at the same path is kept beside it as "&lt;name&gt;.previous.log", so the log of a crash survives the restart.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        KeepPrevious(path);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <summary>"logs/twist-endings.log" gives "logs/twist-endings.previous.log".</summary>
    public static string PreviousPathFor(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    private static void KeepPrevious(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, PreviousPathFor(path), overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Write(in LogEntry entry)
    {
#pragma warning disable RS0030 // a log file's time stamps are the player's local time, not game time
        var stamp = DateTime.Now.ToString("HH:mm:ss.fff");
#pragma warning restore RS0030
        lock (_gate) _writer.WriteLine($"{stamp} {entry.Level,-7} {entry.Message}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}

/// <summary>Keeps every entry in memory; the headless host and tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Message);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
