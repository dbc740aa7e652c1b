/*
 * Pins down how the "ads" section of the settings text becomes an AdSettings value. Parse is fed
 * usable and unusable JSON, and Load is tried on a temporary folder and on the game's own content.
 * Each test captures the log from its constructor until Dispose, because a correct result is only
 * half the contract: good input must stay without warnings, and bad input must leave one.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Tests.Ads;

public class AdSettingsTests : IDisposable
{
    private readonly MemoryLogSink _logs = new();
    private readonly IDisposable _capture;

    // only this test's own lines: a warning from another test's leftover thread must not count here
    public AdSettingsTests() => _capture = Log.Capture(_logs);

    public void Dispose() => _capture.Dispose();

    /// <summary>
    /// The expected values are built from the defaults using "with" and compared by value, so the
    /// tables keep working when a default changes.
    /// </summary>
    private static readonly AdSettings D = AdSettings.Default;

    /// <summary>
    /// Absent sections and absent keys count as usable and give the defaults without a warning.
    /// "RewardSeconds" with a capital shows that the case of key names does not matter.
    /// </summary>
    public static TheoryData<string, AdSettings> Usable => new()
    {
        { "{ \"formatVersion\": 1 }", D },
        { "{ \"ads\": {} }", D },
        { "{ \"ads\": { \"standIn\": false } }", D with { StandIn = false } },
        {
            "{ \"ads\": { \"adActivityClass\": \"org.example.ads.Main\", \"gameActivityClass\": \"org.example.Game$Inner\", \"rewardReceiver\": \"Managers\" } }",
            D with { AdActivityClass = "org.example.ads.Main", GameActivityClass = "org.example.Game$Inner", RewardReceiver = "Managers" }
        },
        {
            "// comments and trailing commas are fine\n{ \"ads\": { \"RewardSeconds\": 3, \"interstitialSeconds\": 4, \"closableAfterSeconds\": 1.5, }, }",
            D with { RewardSeconds = 3, InterstitialSeconds = 4, ClosableAfterSeconds = 1.5 }
        },
        // settings are text underneath (the file, the environment and flags alike): a number in quotes is the number
        { "{ \"ads\": { \"rewardSeconds\": \"5\" } }", D with { RewardSeconds = 5 } },
    };

    [Theory]
    [MemberData(nameof(Usable))]
    public void The_ads_section_is_read_and_missing_values_keep_their_defaults(string json, AdSettings expected)
    {
        Assert.Equal(expected, AdSettings.Parse(json));
        Assert.DoesNotContain(_logs.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// A bad value costs only its own setting. Both -1 and 1000 fall outside the accepted range for
    /// seconds, and "no" is not taken as false. In the last row the 8 for closableAfterSeconds
    /// comes back as the interstitial length, not as the reward length, while the valid 2 is kept.
    /// </summary>
    public static TheoryData<string, AdSettings> Unusable => new()
    {
        { "not json at all", D },
        { "{ \"ads\": 3 }", D },
        { "{ \"ads\": { \"rewardSeconds\": -1 } }", D },
        { "{ \"ads\": { \"rewardSeconds\": 1000 } }", D },
        { "{ \"ads\": { \"rewardSeconds\": \"soon\" } }", D },
        { "{ \"ads\": { \"standIn\": { \"on\": true } } }", D },
        { "{ \"ads\": { \"standIn\": \"no\" } }", D },
        { "{ \"ads\": { \"adActivityClass\": \"\" } }", D },
        { "{ \"ads\": { \"adActivityClass\": \"com.ads; rm -rf\" } }", D },
        { "{ \"ads\": { \"closableAfterSeconds\": 8, \"rewardSeconds\": 2 } }", D with { ClosableAfterSeconds = D.InterstitialSeconds, RewardSeconds = 2 } },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_value_keeps_its_default_with_a_warning(string json, AdSettings expected)
    {
        Assert.Equal(expected, AdSettings.Parse(json));
        // The "or" belongs to the level pattern, so the prefix is required for warnings and errors
        // alike.
        Assert.Contains(_logs.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error && e.Message.StartsWith("Advert settings:"));
    }

    [Fact]
    public void The_settings_file_of_a_content_folder_is_read_and_a_missing_one_gives_the_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("twist-ads-");
        try
        {
            // This must run before the file is written, since the still empty folder is the
            // missing-file case.
            Assert.Equal(D, AdSettings.Load(dir.FullName));
            File.WriteAllText(Path.Combine(dir.FullName, "settings.json"), "{ \"formatVersion\": 1, \"ads\": { \"standIn\": false } }");
            Assert.False(AdSettings.Load(dir.FullName).StandIn);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_games_own_settings_file_reads_clean()
    {
        // Guards the shipped content: a typing error there would otherwise just fall back to a
        // default with a warning.
        var settings = AdSettings.Load(TestPaths.Content);
        Assert.True(settings.StandIn);
        Assert.DoesNotContain(_logs.Entries, e => e.Level != LogLevel.Info);
    }
}
