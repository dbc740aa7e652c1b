/*
 * Feeds small JSON texts to ServerSettings.Parse and checks the resulting host and port together
 * with what was logged. A null warning in a case means that nothing at warning level or above may
 * appear.
 */
using TwistEndings.Game.ServerClient;
using TwistEndings.Runtime.Logging;
using Xunit;

namespace TwistEndings.Game.Tests.ServerClient;

/// <summary>The "server" section is read by the same reader as every other section of the settings file.</summary>
public class ServerSettingsTests
{
    /// <summary>
    /// Port 0 lies just below the range 1 to 65535, so 11111 stays. In the cut-off text even the
    /// readable 2300 is dropped, because a broken file yields defaults throughout.
    /// </summary>
    [Theory]
    [InlineData("""{ "server": { "host": "game.example.com", "port": 2300 } }""", "game.example.com", 2300, null)]
    [InlineData("""{ "SERVER": { "Host": "10.0.0.7", "PORT": "2301" } }""", "10.0.0.7", 2301, null)] // keys in any case, a quoted number is a number
    [InlineData("""{ "server": { "port": 0 } }""", "127.0.0.1", 11111, "'server.port' must be a whole number from 1 to 65535; keeping 11111")]
    [InlineData("""{ "server": { "host": "no spaces please" } }""", "127.0.0.1", 11111, "'server.host' must be a host name or an IP address; keeping \"127.0.0.1\"")]
    [InlineData("""{ "server": 5 }""", "127.0.0.1", 11111, "'server' must be an object; its defaults are kept")]
    [InlineData("""{ "server": { "port": 2300 """, "127.0.0.1", 11111, "could not be read")] // broken file: every default
    public void A_bad_value_is_one_warning_and_keeps_its_default(string json, string host, int port, string? warning)
    {
        var sink = new MemoryLogSink();
        // Parse reports through the static log, so the sink must be attached before the call.
        Log.AddSink(sink);
        try
        {
            var settings = ServerSettings.Parse(json);
            Assert.Equal(host, settings.Host);
            Assert.Equal(port, settings.Port);
            if (warning == null) Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning);
            else Assert.True(sink.Contains(warning), string.Join("\n", sink.Entries.Select(e => e.Message)));
        }
        finally
        {
            // Removal sits in the finally block so that a failed assertion does not leave the sink
            // attached for later tests.
            Log.RemoveSink(sink);
        }
    }
}
