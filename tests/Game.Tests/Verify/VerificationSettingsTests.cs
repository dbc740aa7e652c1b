/*
 * Tests how VerificationSettings reads its endpoint and key. Parse takes JSON text directly, while
 * Load reads the game's content folder and asks a lookup function for the environment, which lets
 * the tests supply values without touching the real environment. A refused value never throws in
 * these cases: the url falls back to the default and the key is left empty.
 */
using TwistEndings.Game.Verify;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Tests.Verify;

/// <summary>The "verify" settings: https anywhere, plain http only to this machine, a key of the service's form.</summary>
public class VerificationSettingsTests
{
    [Theory]
    [InlineData("https://verify.example.com/tarsdk/api/v5/ios/antiaddiction/realname/verify", true)]
    [InlineData("http://127.0.0.1:11113/tarsdk/api/v5/ios/antiaddiction/realname/verify", true)]
    [InlineData("http://localhost:8080/v", true)]
    [InlineData("http://[::1]:8080/v", true)]
    [InlineData("http://verify.example.com/v", false)] // the name and number would travel in the clear
    [InlineData("http://192.168.1.5/v", false)]
    [InlineData("ftp://127.0.0.1/v", false)]
    [InlineData("not a link", false)]
    public void Only_https_or_loopback_http_endpoints_are_taken(string url, bool taken)
    {
        // The doubled dollar sign makes single braces plain JSON, and only {{url}} is filled in.
        var settings = VerificationSettings.Parse($$"""{ "verify": { "url": "{{url}}" } }""");
        Assert.Equal(taken ? url : VerificationSettings.Default.Url, settings.Url);
    }

    [Fact]
    public void The_key_is_empty_by_default_and_must_have_the_service_s_form()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Assert.Equal("", VerificationSettings.Parse("""{ "verify": { "appKey": "", "userId": "" } }""").AppKey);
            // Has to come before the malformed key is parsed below, since that one does log a
            // warning.
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Equal("0123456789abcdef0123456789abcdef",
                VerificationSettings.Parse("""{ "verify": { "appKey": "0123456789abcdef0123456789abcdef" } }""").AppKey);
            // The same digits as above in capitals: the form allows lower-case hex only.
            Assert.Equal("", VerificationSettings.Parse("""{ "verify": { "appKey": "0123456789ABCDEF0123456789ABCDEF" } }""").AppKey);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("verify.appKey"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void The_game_s_own_settings_file_points_at_the_local_stand_in_with_no_key_unless_the_environment_has_one()
    {
        var settings = VerificationSettings.Load(TestPaths.Content, _ => null);
        Assert.Equal(VerificationSettings.Default.Url, settings.Url);
        Assert.Equal("", settings.AppKey);
        const string key = "fedcba9876543210fedcba9876543210";
        // Answers only for the expected variable name, so a lookup under another name would leave
        // the key empty.
        Assert.Equal(key, VerificationSettings.Load(TestPaths.Content, v => v == VerificationSettings.AppKeyVariable ? key : null).AppKey);
        Assert.Equal("", VerificationSettings.Load(TestPaths.Content, _ => "not-a-key").AppKey);
    }
}
