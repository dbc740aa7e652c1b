/*
 * Checks the log from the call to the sink: who hears a line, how control characters and quoted
 * outside text are written, and how a log file is kept across runs. Each test has a world of its
 * own with a MemoryLogSink attached, so what the test body logs lands in _log, while the hosts
 * started inside tasks collect their lines in their own Logs. The file test goes round the world
 * and writes entries straight to FileLogSink in a temporary folder.
 */
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Tests;

public class LogTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly MemoryLogSink _log = new();
    private readonly GameWorld _world = new();

    // the test's own world hears what the test logs, and nothing that tests beside it log
    public LogTests() => _world.AddLogSink(_log);

    public void Dispose()
    {
        _world.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public async Task Hosts_running_side_by_side_each_hear_only_their_own_lines()
    {
        // Making, stepping and logging share one task, so the line is logged where this host was
        // just made; the awaiting test keeps its own world, which the check on _log relies on.
        static Task<Hosting.HeadlessHost> Start(string name) => Task.Run(() =>
        {
            var host = new Hosting.HeadlessHost(contentRoot: TestContent.Root);
            host.Step();
            Log.Info("line of " + name);
            return host;
        });
        using var a = await Start("a");
        using var b = await Start("b");
        b.Step();

        Assert.Equal(new[] { "line of a" }, a.Logs.Lines.Where(l => l.StartsWith("line of")));
        Assert.Equal(new[] { "line of b" }, b.Logs.Lines.Where(l => l.StartsWith("line of")));
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("line of"));
        // Start steps the host once before logging, so the entry carries frame 1.
        Assert.Equal(1, a.Logs.Entries.Single(e => e.Message == "line of a").Frame);
    }

    [Theory]
    [InlineData("name\n[error] The save file save.json is unusable", "name\\n[error] The save file save.json is unusable")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 esc\u001b[31m nul\0 del\u007f nel\u0085", "bell\\u0007 esc\\u001b[31m nul\\u0000 del\\u007f nel\\u0085")]
    [InlineData("line\u2028para\u2029", "line\\u2028para\\u2029")]
    [InlineData("plain 中文 text", "plain 中文 text")]
    public void Every_entry_stays_on_one_line_whatever_text_it_carries(string text, string logged)
    {
        Log.Warning("Value from outside: " + text);
        var entry = Assert.Single(_log.Entries);
        Assert.Equal("Value from outside: " + logged, entry.Message);
    }

    [Fact]
    public void Quoted_outside_text_is_escaped_marked_and_cut()
    {
        Assert.Equal("\"x\\ny\"", LogText.Quote("x\ny"));
        Assert.Equal("(none)", LogText.Quote(null));
        var quoted = LogText.Quote(new string('a', 1000));
        // The limit counts the kept characters only; the ellipsis and the two quotes make up the
        // other 3.
        Assert.Equal(LogText.QuoteLimit + 3, quoted.Length);
        Assert.EndsWith("a…\"", quoted);
    }

    [Fact]
    public void The_log_file_of_the_previous_run_is_kept_beside_the_new_one()
    {
        var path = _dir.File("twist-endings.log");
        using (var first = new FileLogSink(path)) first.Write(new LogEntry(LogLevel.Info, "first run", 0));
        // Opening the same path again moves the earlier file to the .previous name, so the first
        // sink has to be closed by then.
        using (var second = new FileLogSink(path)) second.Write(new LogEntry(LogLevel.Info, "second run", 0));

        Assert.Contains("second run", File.ReadAllText(path));
        Assert.DoesNotContain("first run", File.ReadAllText(path));
        Assert.Contains("first run", File.ReadAllText(_dir.File("twist-endings.previous.log")));
    }
}
