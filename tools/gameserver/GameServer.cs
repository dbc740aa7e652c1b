/*
 * Runs a loopback TCP server that exchanges marker-ended JSON frames with the game's client. Start
 * opens the listener, and each accepted client goes through Accept, which picks its fault, to
 * Serve, which sends the timestamped opening and then loops: FrameReader cuts out a frame, Answer
 * checks its signature, Handle builds the reply, and SendFrame writes it. Connections run in
 * parallel on their own tasks, so what they share sits in concurrent collections and interlocked
 * counters, while the signing key and timestamp belong to one connection. Construct, Start, then
 * Dispose; with port 0 the real port is known only after Start.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using TwistEndings.Game.ServerClient;

namespace TwistEndings.Tools.GameServer;

/// <summary>
/// Log is called from connection tasks that can run at the same time, so a handler must tolerate
/// concurrent calls.
/// </summary>
public sealed class GameServerOptions
{
    /// <summary>The game-server port; 0 picks a free one (tests).</summary>
    public int Port { get; init; } = ServerSettings.DefaultPort;

    /// <summary>The port of the pictures and the promotion list; 0 picks a free one.</summary>
    public int HttpPort { get; init; } = PromoHttpServer.DefaultPort;

    /// <summary>The folder with weights.json, promotions.json and pictures/.</summary>
    public string DataDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "gameserver-data");

    /// <summary>Where the server's own log lines go.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>A promotion tap the server recorded (code 2).</summary>
public sealed record PromotionTap(string DeviceId, string Game, string PromotedGame);

/// <summary>
/// The local game server: on 127.0.0.1 only, it opens every connection with a timestamp, verifies every
/// signed request, answers code 0 (the opening request), 8 (the advert weights) and 2 (a promotion tap,
/// recorded), and serves the promotion pictures and list over HTTP. Tests choose a fault per connection.
/// </summary>
public sealed class GameServer : IDisposable
{
    /// <summary>
    /// Sent in an unsigned refusal, after which the connection stays open.
    /// </summary>
    public const int BadSignatureId = 3;
    /// <summary>
    /// Answers an unknown request code and also a code 2 whose content is not a JSON object.
    /// </summary>
    public const int UnknownRequestId = 4;

    private readonly GameServerOptions _options;
    private readonly TcpListener _listener;
    /// <summary>
    /// One token ends the accept loop and the waits, reads and writes of every connection.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ServerFault> _faults = new();
    private readonly ConcurrentQueue<string> _events = new();
    private readonly ConcurrentQueue<PromotionTap> _taps = new();
    private readonly ConcurrentQueue<int> _answered = new();
    /// <summary>
    /// Clients stay in here after their connection ends, so the loops over it must cope with closed
    /// ones.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private int _connections;
    private int _rejected;

    /// <summary>
    /// Reads the weights but binds no port; that happens in Start. The picture server gets Write as
    /// its log, so its lines land in the same Events list.
    /// </summary>
    public GameServer(GameServerOptions? options = null)
    {
        _options = options ?? new GameServerOptions();
        WeightsJson = File.ReadAllText(Path.Combine(_options.DataDir, "weights.json"));
        // Parsed only to make a malformed weights file throw here rather than reach a client; the
        // result is dropped.
        using (JsonDocument.Parse(WeightsJson)) { }
        _listener = new TcpListener(IPAddress.Loopback, _options.Port);
        Http = new PromoHttpServer(_options.DataDir, _options.HttpPort, Write);
    }

    /// <summary>
    /// Before Start this is the configured number, so 0 stays 0; afterwards it is the port the
    /// system gave.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public PromoHttpServer Http { get; }

    /// <summary>The advert-weight table answered to code 8 (the shipped weights.json unless a test replaces it).</summary>
    public string WeightsJson { get; set; }

    /// <summary>The code answered to code 8 (1, success, unless a test wants a refusal).</summary>
    public int WeightsAnswerId { get; set; } = MySocketResponse.SuccessId;

    /// <summary>The fault of connections that find no queued one.</summary>
    public ServerFault DefaultFault { get; set; } = ServerFault.None;

    public int ConnectionCount => Volatile.Read(ref _connections);
    public int RejectedSignatures => Volatile.Read(ref _rejected);
    public IReadOnlyCollection<PromotionTap> Taps => _taps.ToArray();
    public IReadOnlyCollection<string> Events => _events.ToArray();

    /// <summary>The codes of the verified requests the server answered, in order.</summary>
    public IReadOnlyList<int> AnsweredCodes => _answered.ToArray();

    /// <summary>The next connection gets <paramref name="fault"/> (faults are used in the order queued).</summary>
    public void QueueFault(ServerFault fault) => _faults.Enqueue(fault);

    /// <summary>
    /// Both listeners are bound before the log line because that line prints their real ports. The
    /// accept loop is left running unawaited, and the server returns itself so that the call can be
    /// chained.
    /// </summary>
    public GameServer Start()
    {
        _listener.Start();
        Http.Start();
        Write($"game server on 127.0.0.1:{Port}, pictures and promotion list on {Http.BaseUrl}");
        _ = LoopbackListener.AcceptAll(_listener, Accept, _stop.Token);
        return this;
    }

    private void Write(string line)
    {
        _events.Enqueue(line);
        _options.Log?.Invoke(line);
    }

    /// <summary>
    /// Takes one queued fault per connection. With Refuse and then Silent queued, the first
    /// connection is refused, the second gets silence, and a third falls back to DefaultFault.
    /// </summary>
    private Task Accept(TcpClient client)
    {
        _clients.Add(client);
        var n = Interlocked.Increment(ref _connections);
        var fault = _faults.TryDequeue(out var f) ? f : DefaultFault;
        return Serve(client, n, fault);
    }

    private async Task Serve(TcpClient client, int n, ServerFault fault)
    {
        // Disposing the client on every way out is what closes the socket, so a plain return below
        // drops the connection.
        using var _ = client;
        // Without this, small writes could be held back and merged, which would undo the
        // split-frame faults.
        client.NoDelay = true;
        var stream = client.GetStream();
        var token = _stop.Token;
        try
        {
            if (fault.Mode != FaultMode.None) Write($"connection {n}: fault {fault.Mode}");
            if (fault.Mode == FaultMode.Refuse) return;
            if (fault.Mode == FaultMode.SlowOpening) await Task.Delay(fault.DelayMs, token).ConfigureAwait(false);
            // The same string goes to the client and later into the connection key, so it must be
            // taken once per connection.
            var timeStamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            var opening = new MySocketResponse
            {
                RESPONSE_ID = fault.Mode == FaultMode.WrongOpeningCode ? MySocketResponse.SuccessId : MySocketResponse.OpeningId,
                RESPONSE_CONTENT = timeStamp,
                NOISE = WireCrypto.GenerateNonceStr(),
            };
            await SendFrame(stream, WireJson.Write(opening), fault, token).ConfigureAwait(false);
            if (fault.Mode == FaultMode.CloseAfterOpening) return;

            // Null until an opening request supplies the content for it. Answer is async and
            // cannot take a ref parameter, so it hands the key back through a callback.
            string? key = null;
            var reader = new FrameReader();
            for (var index = 0; ; index++)
            {
                var frame = await reader.Next(stream, token).ConfigureAwait(false);
                if (frame == null) return;
                // Index counts received frames from 0: with FromRequest 2, frames 0 and 1 are
                // answered properly and frame 2 onwards gets the fault.
                var faulty = index >= fault.FromRequest;
                if (!await Answer(stream, n, frame, timeStamp, fault, faulty, k => key = k, key, token).ConfigureAwait(false)) return;
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // the client went away, or the server stops
        }
    }

    /// <returns>False when the connection is to be closed.</returns>
    private async Task<bool> Answer(NetworkStream stream, int n, string frame, string timeStamp, ServerFault fault, bool faulty,
        Action<string> setKey, string? key, CancellationToken token)
    {
        MySocketRequest req;
        try
        {
            req = WireJson.ReadRequest(frame);
        }
        catch (FormatException ex)
        {
            // Without a readable request there is no code to answer, so the connection is closed.
            Write($"connection {n}: not a request ({ex.Message})");
            return false;
        }
        // The key has to be derived before the check below, because the opening request is itself
        // verified with it. The local copy serves this call and setKey keeps it for later frames.
        if (req.REQUEST_ID == 0 && !string.IsNullOrEmpty(req.REQUEST_CONTENT))
        {
            key = WireCrypto.ConnectionKey(req.REQUEST_CONTENT, timeStamp);
            setKey(key);
        }
        // A request that arrives before any opening request has no key and is refused in the same
        // way as one with a wrong signature.
        if (key == null || !WireCrypto.Verify(req, key))
        {
            Interlocked.Increment(ref _rejected);
            Write($"connection {n}: bad signature on request code {req.REQUEST_ID}; not accepted");
            // An unsigned failure: the client cannot verify it, so nothing is accepted.
            var refusal = new MySocketResponse { RESPONSE_ID = BadSignatureId, RESPONSE_CONTENT = "bad signature", NOISE = WireCrypto.GenerateNonceStr() };
            await SendFrame(stream, WireJson.Write(refusal), fault, token).ConfigureAwait(false);
            return true;
        }
        // Runs before the fault checks, so a tap is recorded even when its answer is then withheld
        // or spoiled.
        var resp = Handle(n, req);
        if (faulty && fault.Mode == FaultMode.Silent)
        {
            Write($"connection {n}: staying silent on request code {req.REQUEST_ID}");
            return true;
        }
        // Must come before the bad-signature branch, which reads the signature back from resp.
        var text = WireCrypto.Sign(resp, key);
        if (faulty && fault.Mode == FaultMode.BadSignature)
            text = WireJson.Write(new MySocketResponse { RESPONSE_ID = resp.RESPONSE_ID, RESPONSE_CONTENT = resp.RESPONSE_CONTENT, NOISE = resp.NOISE, SIGN = Flip(resp.SIGN!) });
        if (faulty && fault.Mode == FaultMode.Garbage)
        {
            // Between 1 and 200 random bytes. The marker that follows ends the frame, so the
            // client has something complete to reject.
            var junk = new byte[1 + Random.Shared.Next(200)];
            Random.Shared.NextBytes(junk);
            await stream.WriteAsync(junk, token).ConfigureAwait(false);
            await stream.WriteAsync(Encoding.UTF8.GetBytes(WireCrypto.EndMarker), token).ConfigureAwait(false);
            return true;
        }
        if (faulty && fault.Mode == FaultMode.CloseMidAnswer)
        {
            var bytes = Encoding.UTF8.GetBytes(text + WireCrypto.EndMarker);
            // A 101-byte frame is cut to its first 50 bytes, so the marker never arrives whole;
            // returning false then closes the socket.
            await stream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
            return false;
        }
        await SendFrame(stream, text, fault, token).ConfigureAwait(false);
        // Silent, garbage and half answers return earlier and are not listed, while one with a
        // spoiled signature is. The code is added after the send, so a client can hold the answer
        // a moment before it shows up here.
        _answered.Enqueue(req.REQUEST_ID);
        return true;
    }

    /// <summary>
    /// Starts from a success answer that the cases overwrite, and leaves signing to Answer.
    /// </summary>
    private MySocketResponse Handle(int n, MySocketRequest req)
    {
        var resp = new MySocketResponse { RESPONSE_ID = MySocketResponse.SuccessId, RESPONSE_CONTENT = "ok" };
        switch (req.REQUEST_ID)
        {
            case 0:
                Write($"connection {n}: accepted device {req.REQUEST_CONTENT}");
                break;
            case 8:
                // Both properties are read per request, so a change made while the server runs
                // applies to the next code 8.
                resp.RESPONSE_ID = WeightsAnswerId;
                resp.RESPONSE_CONTENT = WeightsJson;
                Write($"connection {n}: sent the advert weights");
                break;
            case 2:
                var tap = ReadTap(req.REQUEST_CONTENT);
                if (tap == null)
                {
                    resp.RESPONSE_ID = UnknownRequestId;
                    resp.RESPONSE_CONTENT = "not a promotion tap";
                    break;
                }
                _taps.Enqueue(tap);
                Write($"connection {n}: promotion tap on {tap.PromotedGame} from {tap.Game}");
                break;
            default:
                resp.RESPONSE_ID = UnknownRequestId;
                resp.RESPONSE_CONTENT = "unknown request";
                Write($"connection {n}: unknown request code {req.REQUEST_ID}");
                break;
        }
        return resp;
    }

    /// <summary>
    /// Gives null for text that is not JSON or whose root is not an object. A missing or non-string
    /// property falls back to a default text and does not reject the tap.
    /// </summary>
    private static PromotionTap? ReadTap(string? content)
    {
        try
        {
            using var doc = JsonDocument.Parse(content ?? "");
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            string Text(string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            return new PromotionTap(Text("ID"), Text("CONTENT1"), Text("CONTENT2"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Changes the first character only, so the length stays the same and the result always
    /// differs: "Axyz" becomes "Bxyz" and "Qxyz" becomes "Axyz". The signature must not be empty.
    /// </summary>
    private static string Flip(string sign) => (sign[0] == 'A' ? 'B' : 'A') + sign[1..];

    /// <summary>
    /// Applies the two splitting faults; the other modes are acted out in Serve and Answer.
    /// Openings and refusals pass through here too, so splitting affects them whatever FromRequest
    /// says.
    /// </summary>
    private static async Task SendFrame(NetworkStream stream, string json, ServerFault fault, CancellationToken token)
    {
        var bytes = Encoding.UTF8.GetBytes(json + WireCrypto.EndMarker);
        switch (fault.Mode)
        {
            case FaultMode.SplitBytes:
                for (var i = 0; i < bytes.Length; i++)
                {
                    await stream.WriteAsync(bytes.AsMemory(i, 1), token).ConfigureAwait(false);
                    await stream.FlushAsync(token).ConfigureAwait(false);
                    // Pauses after bytes 0, 16, 32 and so on, which spreads the frame over several
                    // reads without a wait for each byte.
                    if (i % 16 == 0) await Task.Delay(1, token).ConfigureAwait(false);
                }
                break;
            case FaultMode.SplitEof:
                // The last three bytes form the second write: with "<EOF>" the first part ends in
                // "<E" and the second is "OF>".
                var cut = bytes.Length - 3; // "...<EO" | "F>"
                await stream.WriteAsync(bytes.AsMemory(0, cut), token).ConfigureAwait(false);
                await stream.FlushAsync(token).ConfigureAwait(false);
                // Gives the client time to read the first part before the rest arrives.
                await Task.Delay(30, token).ConfigureAwait(false);
                await stream.WriteAsync(bytes.AsMemory(cut), token).ConfigureAwait(false);
                break;
            default:
                await stream.WriteAsync(bytes, token).ConfigureAwait(false);
                break;
        }
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    /// <summary>Closes every open connection (the server side of a dropped line).</summary>
    public void DropConnections()
    {
        // The listener keeps running, so clients can connect again. Errors are swallowed per
        // client so that an already closed one does not stop the loop.
        foreach (var c in _clients)
        {
            try { c.Client.Shutdown(SocketShutdown.Both); c.Close(); }
            catch (Exception) { }
        }
        Write("dropped every connection");
    }

    /// <summary>
    /// Cancels first, so that loops and waits end as cancellations, then closes the sockets. It
    /// does not wait for the connection tasks to finish.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); }
        catch (SocketException) { }
        foreach (var c in _clients)
        {
            try { c.Close(); }
            catch (Exception) { }
        }
        Http.Dispose();
    }

    /// <summary>Reads "&lt;EOF&gt;"-ended frames from a byte stream, decoding UTF-8 across reads.</summary>
    private sealed class FrameReader
    {
        /// <summary>
        /// About a million characters (1,048,576). Passing it with no marker in the text ends the
        /// connection.
        /// </summary>
        private const int MaxChars = 1 << 20;
        /// <summary>
        /// Keeps the bytes of an unfinished character between reads: if "é" arrives as two single
        /// bytes, the first read yields nothing and the second yields the character.
        /// </summary>
        private readonly Decoder _utf8 = new UTF8Encoding(false, false).GetDecoder();
        private readonly StringBuilder _text = new();
        private readonly byte[] _buffer = new byte[1024];
        /// <summary>
        /// Larger than the byte buffer, since bytes held over from the previous read can add to
        /// what 1024 new ones decode to.
        /// </summary>
        private readonly char[] _chars = new char[1030];

        /// <summary>
        /// Searches the text already held before reading, because one read can bring several
        /// frames: "a&lt;EOF&gt;b&lt;EOF&gt;" gives "a" now and "b" on the next call without
        /// touching the socket. Null means the client closed, even if part of a frame is left, or
        /// the text grew too long.
        /// </summary>
        public async Task<string?> Next(NetworkStream stream, CancellationToken token)
        {
            while (true)
            {
                var s = _text.ToString();
                var end = s.IndexOf(WireCrypto.EndMarker, StringComparison.Ordinal);
                if (end >= 0)
                {
                    _text.Remove(0, end + WireCrypto.EndMarker.Length);
                    return s[..end];
                }
                if (_text.Length > MaxChars) return null;
                var count = await stream.ReadAsync(_buffer, token).ConfigureAwait(false);
                if (count == 0) return null;
                var chars = _utf8.GetChars(_buffer, 0, count, _chars, 0, flush: false);
                _text.Append(_chars, 0, chars);
            }
        }
    }
}
