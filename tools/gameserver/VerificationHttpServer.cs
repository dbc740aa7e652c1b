/*
 * Checks a posted name and number against a list loaded at construction and answers with a small
 * JSON code. Each connection carries one request: Serve has ReadRequest extract path and body,
 * applies the current Fault, asks Matches for the verdict, then writes the response and closes.
 * Connections run on parallel tasks and share the list of received bodies, which is guarded by a
 * lock. Call Start before using Url when the port is 0.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace TwistEndings.Tools.GameServer;

/// <summary>How the stand-in verification service misbehaves.</summary>
public enum VerificationFault
{
    /// <summary>Answers properly.</summary>
    None = 0,
    /// <summary>Answers 500 Internal Server Error.</summary>
    ErrorStatus = 1,
    /// <summary>Reads the request and never answers.</summary>
    Silence = 2,
    /// <summary>Answers 200 with a body that is not JSON.</summary>
    Garbage = 3,
}

/// <summary>
/// A stand-in for the real-name verification service on 127.0.0.1: POST
/// /tarsdk/api/v5/ios/antiaddiction/realname/verify with the game's JSON body answers {"code":"1"} when
/// the name and number are one of the made-up people of data/verify-people.json, {"code":"0"} otherwise.
/// It never prints a name or a number.
/// </summary>
public sealed class VerificationHttpServer : IDisposable
{
    public const int DefaultPort = 11113;
    public const string EndpointPath = "/tarsdk/api/v5/ios/antiaddiction/realname/verify";
    /// <summary>
    /// Covers headers and body together, because one buffer holds both.
    /// </summary>
    private const int MaxBodyBytes = 16 * 1024;

    private readonly TcpListener _listener;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Numbers are upper-cased here and again on lookup, so their letter case does not matter;
    /// names must match exactly.
    /// </summary>
    private readonly HashSet<(string Name, string IdNum)> _people;
    /// <summary>
    /// A plain list, so each access takes the lock on it.
    /// </summary>
    private readonly List<string> _bodies = new();

    /// <summary>
    /// Loads the people at once, so a missing or malformed file throws before the server listens.
    /// </summary>
    public VerificationHttpServer(string dataDir, int port, Action<string> log)
    {
        _log = log;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _people = LoadPeople(Path.Combine(dataDir, "verify-people.json"));
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url => $"http://127.0.0.1:{Port}{EndpointPath}";

    /// <summary>What the next requests get.</summary>
    public VerificationFault Fault { get; set; }

    /// <summary>The request bodies received, in order (for tests).</summary>
    public IReadOnlyList<string> Bodies
    {
        get { lock (_bodies) return _bodies.ToArray(); }
    }

    public VerificationHttpServer Start()
    {
        _listener.Start();
        _ = LoopbackListener.AcceptAll(_listener, Serve, _stop.Token);
        return this;
    }

    /// <summary>
    /// Expects an array whose entries each have "name" and "idNum"; an entry without one of them
    /// throws. Comments in the file are skipped and duplicate entries collapse in the set.
    /// </summary>
    private static HashSet<(string, string)> LoadPeople(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return doc.RootElement.EnumerateArray()
            .Select(p => (p.GetProperty("name").GetString() ?? "", (p.GetProperty("idNum").GetString() ?? "").ToUpperInvariant()))
            .ToHashSet();
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var (path, body) = await ReadRequest(stream).ConfigureAwait(false);
            // Read once, after the request is in, so a change made meanwhile cannot mix two
            // behaviours in one answer.
            var fault = Fault;
            if (fault == VerificationFault.Silence)
            {
                _log("verification: staying silent");
                // Holds the socket open until Dispose cancels the token; the resulting exception
                // is caught below.
                await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false);
                return;
            }
            string status, answer;
            // Comes before the other two faults, so a wrong path or an unreadable body gets 404
            // even while ErrorStatus is set.
            if (path != EndpointPath || body == null) (status, answer) = ("404 Not Found", "not found");
            else if (fault == VerificationFault.ErrorStatus) (status, answer) = ("500 Internal Server Error", "{\"code\":\"500\"}");
            else if (fault == VerificationFault.Garbage) (status, answer) = ("200 OK", "<html>\u0001\u0002 not json");
            else
            {
                // Only requests that get a proper verdict are kept; those met by a fault or a 404
                // are not.
                lock (_bodies) _bodies.Add(body);
                var code = Matches(body) ? "1" : "0";
                _log($"verification: code {code}");
                (status, answer) = ("200 OK", $"{{\"code\":\"{code}\",\"msg\":\"\",\"data\":\"\"}}");
            }
            var bytes = Encoding.UTF8.GetBytes(answer);
            var head = $"HTTP/1.1 {status}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
            await stream.WriteAsync(bytes, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Bad JSON, a missing property or a value of the wrong kind counts as no match, so the client
    /// gets code 0 and not an error status.
    /// </summary>
    private bool Matches(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var name = doc.RootElement.GetProperty("name").GetString() ?? "";
            var number = (doc.RootElement.GetProperty("idNum").GetString() ?? "").ToUpperInvariant();
            return _people.Contains((name, number));
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The path and UTF-8 body of a POST, or a null body for anything else.</summary>
    private static async Task<(string? Path, string? Body)> ReadRequest(NetworkStream stream)
    {
        var buffer = new byte[MaxBodyBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(length)).ConfigureAwait(false);
            if (n == 0) return (null, null);
            length += n;
            // ASCII decoding gives one character per byte, so a position in this text is also a
            // byte offset in the buffer. The body is decoded separately as UTF-8 further down.
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            var lines = text[..end].Split("\r\n");
            var parts = lines[0].Split(' ');
            if (parts.Length != 3 || parts[0] != "POST") return (parts.Length > 1 ? parts[1] : null, null);
            // Takes the first Content-Length header in any letter case; a missing or non-numeric
            // one becomes -1 and leads to a null body.
            var contentLength = lines.Skip(1)
                .Select(l => l.Split(':', 2))
                .Where(kv => kv.Length == 2 && kv[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(kv => int.TryParse(kv[1].Trim(), out var x) ? x : -1)
                .FirstOrDefault(-1);
            // The body starts 4 bytes after end, past the blank line. With end at 200 and a length
            // of 50 it runs from 204 up to 254, and that upper bound must fit in the buffer.
            if (contentLength < 0 || end + 4 + contentLength > buffer.Length) return (parts[1], null);
            // The body may come in later reads than the headers; a client that closes before all
            // of it has arrived yields a null body.
            while (length < end + 4 + contentLength)
            {
                n = await stream.ReadAsync(buffer.AsMemory(length)).ConfigureAwait(false);
                if (n == 0) return (parts[1], null);
                length += n;
            }
            return (parts[1], Encoding.UTF8.GetString(buffer, end + 4, contentLength));
        }
        // The buffer filled up before the headers ended.
        return (null, null);
    }

    /// <summary>
    /// Cancelling also releases connections held open by the Silence fault.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); }
        catch (SocketException) { }
    }
}
