using System.Net.Sockets;

namespace TwistEndings.Tools.GameServer;

internal static class LoopbackListener
{
    /// <summary>Accepts connections until stopped; each one is served on its own task.</summary>
    public static async Task AcceptAll(TcpListener listener, Func<TcpClient, Task> serve, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop).ConfigureAwait(false);
            }
            catch (Exception) { return; }
            _ = Task.Run(() => serve(client));
        }
    }
}
