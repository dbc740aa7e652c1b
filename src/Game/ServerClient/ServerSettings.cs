using TwistEndings.Runtime.Hosting;
using System.Net;

namespace TwistEndings.Game.ServerClient;

/// <summary>
/// Where the game server is and how long the client waits for it. Read from the "server" section of
/// content/settings.json; by default the game talks to the local game server (tools/gameserver).
/// </summary>
public sealed record ServerSettings
{
    public const string SectionName = "server";
    public const int DefaultPort = 11111;

    /// <summary>The server's host name or address; also the target of the reachability ping.</summary>
    public string Host { get; init; } = "127.0.0.1";

    public int Port { get; init; } = DefaultPort;

    /// <summary>How long the reachability ping may take before it counts as failed.</summary>
    public int PingTimeoutMs { get; init; } = 2000;

    /// <summary>How long a request waits for a usable connection before it fails with a connection failure.</summary>
    public int ConnectWaitMs { get; init; } = 5000;

    /// <summary>How long a connection attempt waits for its opening exchange before it closes the new connection.</summary>
    public int OpeningWaitMs { get; init; } = 5000;

    /// <summary>How long a sent request waits for its answer before the connection is closed and the request fails.</summary>
    public int ResponseTimeoutMs { get; init; } = 10000;

    public static ServerSettings Default { get; } = new();

    public static ServerSettings Load(string contentRoot) => From(SettingsFile.ReadSection(contentRoot, SectionName));

    public static ServerSettings Parse(string settingsJson) => From(SettingsFile.ParseSection(settingsJson, SectionName));

    private static ServerSettings From(SettingsReader s)
    {
        var d = Default;
        return new ServerSettings
        {
            Host = s.Text("host", d.Host, IsHost, "a host name or an IP address"),
            Port = s.Int("port", d.Port, 1, 65535),
            PingTimeoutMs = s.Int("pingTimeoutMs", d.PingTimeoutMs, 1, 60000),
            ConnectWaitMs = s.Int("connectWaitMs", d.ConnectWaitMs, 1, 120000),
            OpeningWaitMs = s.Int("openingWaitMs", d.OpeningWaitMs, 1, 120000),
            ResponseTimeoutMs = s.Int("responseTimeoutMs", d.ResponseTimeoutMs, 1, 600000),
        };
    }

    private static bool IsHost(string text) =>
        IPAddress.TryParse(text, out _) || Uri.CheckHostName(text) == UriHostNameType.Dns;
}
