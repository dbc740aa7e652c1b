using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Launcher;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.TestSupport;

namespace TwistEndings.Desktop.Tests;

/// <summary>A run's channel, from the settings file or the --channel flag to the channel SDK bridge.</summary>
public class ChannelFlagTests
{
    [Theory]
    [InlineData("Other", null, E_Platform.Other)]
    [InlineData("XiaoMi", null, E_Platform.XiaoMi)]
    [InlineData("GuangGao", null, E_Platform.GuangGao)]
    [InlineData("Vivo", null, E_Platform.Vivo)]
    [InlineData("Oppo", null, E_Platform.Oppo)]
    [InlineData("LeYuan233", null, E_Platform.LeYuan233)]
    [InlineData("Oppo_danji", null, E_Platform.Oppo_danji)]
    [InlineData(null, "Vivo", E_Platform.Vivo)]   // the settings file's channel without a flag
    [InlineData("Oppo", "Vivo", E_Platform.Oppo)] // the flag wins
    [InlineData("Nokia", null, E_Platform.Other)] // not a channel: a warning, and the game runs as Other
    public void The_channel_chosen_for_a_run_is_the_one_the_game_runs_as(string? flag, string? file, E_Platform expected)
    {
        var flags = CommandLine.Parse(flag == null ? Array.Empty<string>() : new[] { "--channel", flag }, out var errors);
        Assert.Empty(errors);
        var settingsJson = file == null ? "{}" : System.Text.Json.JsonSerializer.Serialize(new { channel = file });
        var launch = Startup.Resolve(LaunchLayers.FromJson(settingsJson, flags, _ => null), _ => null, () => "en");

        using var game = new GameTestHost(new GameTestOptions { Channel = launch.Channel, Ads = AdSettings.Default, Offline = false });
        var host = game.Host;
        Assert.Equal(expected, MonoSingleton<SDKMgr>.Instance.platform_id);
        Assert.Contains("Channel: " + launch.Channel, host.Logs.Lines);
    }
}
