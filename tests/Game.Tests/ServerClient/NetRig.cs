using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using TwistEndings.Game.ServerClient;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Tools.GameServer;

namespace TwistEndings.Game.Tests.ServerClient;

/// <summary>Answers every ping at once with the given time (-1: the ping failed).</summary>
public sealed class FixedPing : IServerPing
{
    private readonly long _ms;
    public FixedPing(long ms = 0) => _ms = ms;
    public int Count;

    public void Start(string host, int timeoutMs, Action<long> done)
    {
        Interlocked.Increment(ref Count);
        Task.Run(() => done(_ms));
    }
}

/// <summary>What a request's callbacks did, and whether each ran on the frame thread.</summary>
public sealed class Outcome
{
    private readonly int _frameThread = Environment.CurrentManagedThreadId;
    private readonly List<string> _calls = new();
    public MySocketResponse? Response;
    public bool OffFrameThread;

    public IReadOnlyList<string> Calls
    {
        get { lock (_calls) return _calls.ToArray(); }
    }

    public bool Ended => Calls.Count > 0;

    private void Add(string what)
    {
        if (Environment.CurrentManagedThreadId != _frameThread) OffFrameThread = true;
        lock (_calls) _calls.Add(what);
    }

    public void Send(int code, string content)
    {
        ClientController.SendRequest(new MySocketRequest(code, content),
            () => Add("requestFail"),
            r => { Response = r; Add("success"); },
            () => Add("connectionFail"));
    }
}

/// <summary>
/// The game-server client on a headless world's frame thread, against the local game server on an
/// ephemeral loopback port. Short time limits keep every test quick; every wait has a real-time bound.
/// </summary>
public sealed class NetRig : IDisposable
{
    public const string DeviceId = "device-7f3a";

    public NetRig(Func<ServerSettings, ServerSettings>? adjust = null, IServerPing? ping = null, bool serverRunning = true,
        string? dataDir = null)
    {
        Server = new GameServer(new GameServerOptions { Port = 0, HttpPort = 0 });
        if (serverRunning) Server.Start();
        var port = serverRunning ? Server.Port : UnusedPort();
        Settings = new ServerSettings
        {
            Host = "127.0.0.1", Port = port, PingTimeoutMs = 500,
            ConnectWaitMs = 1500, OpeningWaitMs = 1500, ResponseTimeoutMs = 1500,
        };
        if (adjust != null) Settings = adjust(Settings);
        Host = new HeadlessHost(contentRoot: TestPaths.Content, dataDir: dataDir);
        Ping = ping ?? new FixedPing();
        ClientController.Start(Settings, () => DeviceId, Ping);
        ClientController.ClientDispatcher.Create(Host.World);
    }

    public HeadlessHost Host { get; }
    public GameServer Server { get; }
    public ServerSettings Settings { get; }
    public IServerPing Ping { get; }

    public static int UnusedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Steps frames (about 1 ms of real time apart) until <paramref name="condition"/> holds; fails after <paramref name="maxMs"/>.</summary>
    public void PumpUntil(Func<bool> condition, string what, int maxMs = 8000)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > maxMs) throw new TimeoutException($"Timed out after {maxMs} ms waiting for: {what}");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for <paramref name="ms"/> of real time (to show that nothing more happens).</summary>
    public void PumpFor(int ms)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Sends one request and runs frames until one of its callbacks ran.</summary>
    public Outcome Request(int code = 8, string content = "{}", int maxMs = 8000)
    {
        var o = new Outcome();
        o.Send(code, content);
        PumpUntil(() => o.Ended, $"a callback of request {code}", maxMs);
        return o;
    }

    /// <summary>Until the client has finished its request (so the next one starts clean).</summary>
    public void WaitIdle() => PumpUntil(() => !ClientController.Requesting, "the client is idle");

    public bool Logged(string text) => Host.Logs.Contains(text);

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
    }
}
