using System.Net.NetworkInformation;

namespace TwistEndings.Game.ServerClient;

/// <summary>The reachability check before a connection attempt: reports the round trip in milliseconds, or -1.</summary>
public interface IServerPing
{
    /// <summary>Starts a ping and returns at once; <paramref name="done"/> runs on another thread within about <paramref name="timeoutMs"/>.</summary>
    void Start(string host, int timeoutMs, Action<long> done);
}

/// <summary>An ICMP echo. Where the system allows no ICMP for this program the ping fails.</summary>
public sealed class IcmpServerPing : IServerPing
{
    public void Start(string host, int timeoutMs, Action<long> done) => _ = Run(host, timeoutMs, done);

    private static async Task Run(string host, int timeoutMs, Action<long> done)
    {
        long result = -1;
        try
        {
            var ping = new Ping();
            var sending = ping.SendPingAsync(host, timeoutMs);
            _ = sending.ContinueWith(_ => ping.Dispose(), TaskScheduler.Default);
            // the bound holds even where the system's ping is slow to give up
            if (await Task.WhenAny(sending, Task.Delay(timeoutMs + 100)).ConfigureAwait(false) == sending)
            {
                var reply = await sending.ConfigureAwait(false);
                if (reply.Status == IPStatus.Success) result = reply.RoundtripTime;
            }
        }
        catch (Exception)
        {
            result = -1;
        }
        done(result);
    }
}

/// <summary>For runs without a network: every ping fails at once, so no socket is ever opened.</summary>
public sealed class NoServerPing : IServerPing
{
    public void Start(string host, int timeoutMs, Action<long> done) => Task.Run(() => done(-1));
}
