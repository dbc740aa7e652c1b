/*
 * Answers simple GET requests over a raw TCP listener, one request per connection. Serve reads the
 * request path, lets Route choose status, type and body, writes them and closes the socket. The
 * base address is built from the bound port, so with port 0 the links are right only after Start.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TwistEndings.Tools.GameServer;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the cross-promotion: GET /promo/list (the promotion list,
/// its links pointing at this server), GET /promo/pictures/NAME (a picture of data/pictures), GET
/// /store/NAME (a stand-in store page). Only files that are in the pictures folder are served.
/// </summary>
public sealed class PromoHttpServer : IDisposable
{
    public const int DefaultPort = 11112;

    private readonly string _dataDir;
    private readonly TcpListener _listener;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Counts pictures actually sent, not requests that end in 404; it is raised from parallel
    /// connection tasks, hence the interlocked access.
    /// </summary>
    private int _pictureRequests;

    public PromoHttpServer(string dataDir, int port, Action<string> log)
    {
        _dataDir = dataDir;
        _log = log;
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public int PictureRequests => Volatile.Read(ref _pictureRequests);

    public string PictureUrl(string file) => $"{BaseUrl}/promo/pictures/{file}";
    public string StoreUrl(string game) => $"{BaseUrl}/store/{game}";

    /// <summary>The promotion list with its links on this server.</summary>
    public string PromotionList() => File.ReadAllText(Path.Combine(_dataDir, "promotions.json")).Replace("{base}", BaseUrl);

    public void Start()
    {
        _listener.Start();
        _ = LoopbackListener.AcceptAll(_listener, client => Serve(client), _stop.Token);
    }

    /// <summary>
    /// A null path, from an unusable request, still goes through Route and comes out as 404.
    /// Content-Length is the byte count of the body, not its character count.
    /// </summary>
    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream).ConfigureAwait(false);
            var (status, type, body) = Route(path);
            var head = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
            await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Collects reads until the blank line that ends the headers, since a request may arrive in
    /// pieces. "GET /promo/list HTTP/1.1" splits into three parts and yields "/promo/list". Another
    /// method, an early close or headers that do not fit in 8192 bytes yield null.
    /// </summary>
    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(length)).ConfigureAwait(false);
            if (n == 0) break;
            length += n;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            var parts = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return parts.Length == 3 && parts[0] == "GET" ? parts[1] : null;
        }
        return null;
    }

    /// <summary>
    /// Compares the path as sent, with no decoding and no query handling, so "/promo/list?x=1" gets
    /// 404. The list and pictures are read from disk on each request, so edited files show without
    /// a restart.
    /// </summary>
    private (string Status, string Type, byte[] Body) Route(string? path)
    {
        if (path == "/promo/list")
            return ("200 OK", "application/json; charset=utf-8", Encoding.UTF8.GetBytes(PromotionList()));
        const string pictures = "/promo/pictures/";
        if (path != null && path.StartsWith(pictures, StringComparison.Ordinal))
        {
            var name = path[pictures.Length..];
            // Only a file that is in the folder, by its exact name: no path can be built from the request.
            var file = Directory.EnumerateFiles(Path.Combine(_dataDir, "pictures"), "*.png")
                .FirstOrDefault(f => Path.GetFileName(f) == name);
            if (file != null)
            {
                Interlocked.Increment(ref _pictureRequests);
                _log($"picture {name}");
                return ("200 OK", "image/png", File.ReadAllBytes(file));
            }
        }
        const string store = "/store/";
        if (path != null && path.StartsWith(store, StringComparison.Ordinal))
        {
            var game = path[store.Length..];
            // The name is written into the page unescaped, so this check of 1 to 40 letters,
            // digits, "_" or "-" is what keeps markup characters out of it.
            if (game.Length is > 0 and <= 40 && game.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                return ("200 OK", "text/html; charset=utf-8",
                    Encoding.UTF8.GetBytes($"<!doctype html><title>{game}</title><h1>{game}</h1><p>A stand-in store page of the local game server.</p>"));
        }
        return ("404 Not Found", "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("not found"));
    }

    /// <summary>
    /// Cancelling ends the accept loop and pending response writes; Stop then releases the port.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); }
        catch (SocketException) { }
    }
}
