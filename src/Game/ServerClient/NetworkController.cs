using System.Net;
using System.Net.Sockets;
using System.Text;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.ServerClient;

/// <summary>
/// The socket side of the game-server client: connecting, the "&lt;EOF&gt;" framing over the byte stream,
/// signing and verifying. Completions run on I/O threads; one send is in flight at a time for the whole process.
/// </summary>
public static class NetworkController
{
    public const string EndMarker = WireCrypto.EndMarker;

    /// <summary>A message that grows beyond this without its end marker is not from our server: the connection is closed.</summary>
    public const int MaxMessageChars = 1 << 20;

    private const int SendTimeoutMs = 4000;

    private static int _sending;
    private static volatile string? _md5Key;

    /// <summary>The device's unique identifier, one half of the connection key (set by the client controller).</summary>
    internal static Func<string> DeviceId = () => "";

    /// <summary>The server's timestamp, the other half of the connection key.</summary>
    internal static Func<string?> TimeStamp = () => ClientController.TimeStamp;

    public static bool Sending => Volatile.Read(ref _sending) != 0;

    /// <summary>The connection key (32 uppercase hexadecimal digits), or null until derived.</summary>
    public static string? MD5Key
    {
        get => _md5Key;
        internal set => _md5Key = value;
    }

    public static string GenerateNonceStr() => WireCrypto.GenerateNonceStr();
    public static string ComputeMD5(string data) => WireCrypto.ComputeMD5(data);
    public static string ComputeHMACSHA256(string data, string key) => WireCrypto.ComputeHMACSHA256(data, key);

    private static string Key()
    {
        var key = _md5Key;
        if (string.IsNullOrEmpty(key)) _md5Key = key = WireCrypto.ConnectionKey(DeviceId(), TimeStamp());
        return key;
    }

    /// <summary>Signs <paramref name="req"/> in place (new nonce, new signature) and returns its wire text without the end marker.</summary>
    public static string SignAndConvert(MySocketRequest req) => WireCrypto.Sign(req, Key());

    public static bool Verify(MySocketResponse resp) => WireCrypto.Verify(resp, Key());

    public static SocketState? ConnectToServer(Action<SocketState> callbackFunction, string hostname, int DEFAULT_PORT)
    {
        Log.Info("connecting  to " + hostname);
        try
        {
            IPAddress address;
            try
            {
                address = Dns.GetHostAddresses(hostname).FirstOrDefault(a => a.AddressFamily != AddressFamily.InterNetworkV6)
                          ?? Invalid(hostname);
            }
            catch (Exception ex) when (ex is SocketException or ArgumentException)
            {
                Log.Info("using IP");
                address = IPAddress.Parse(hostname);
            }
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { SendTimeout = SendTimeoutMs, NoDelay = true };
            var state = new SocketState(socket, callbackFunction);
            _ = ConnectAsync(state, new IPEndPoint(address, DEFAULT_PORT));
            return state;
        }
        catch (Exception ex)
        {
            Log.Warning("Unable to connect to server. Error occured: " + ex);
            return null;
        }
    }

    private static IPAddress Invalid(string hostname)
    {
        Log.Info("Invalid addres: " + hostname);
        return IPAddress.Broadcast;
    }

    private static async Task ConnectAsync(SocketState state, IPEndPoint endPoint)
    {
        try
        {
            await state.TheSocket.ConnectAsync(endPoint).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            Log.Warning("Unable to connect to server. Error occured: " + ex);
            return;
        }
        ConnectToServerCallback(state);
    }

    private static void ConnectToServerCallback(SocketState state) => state.CallBackFunction?.Invoke(state);

    public static void StartReceive(SocketState state)
    {
        try
        {
            var pending = state.TheSocket.ReceiveAsync(state.MessageBuffer, SocketFlags.None);
            _ = ReceiveCallback(state, pending);
        }
        catch (Exception ex)
        {
            Log.Warning("Unable to get data. Error occured: " + ex);
        }
    }

    private static async Task ReceiveCallback(SocketState state, Task<int> pending)
    {
        try
        {
            var count = await pending.ConfigureAwait(false);
            // The peer closed: nothing is delivered and nothing more is received.
            if (count == 0) return;
            var complete = Append(state, state.MessageBuffer, count);
            if (complete) state.CallBackFunction?.Invoke(state);
            else StartReceive(state);
        }
        catch (ObjectDisposedException)
        {
            // closed on our side (a time-out, the game quitting): not an error
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            try { state.TheSocket.Close(); }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// Adds received bytes to the message: decoded as one UTF-8 stream, so a character split between two
    /// receives is decoded whole. True when the message is complete (it then holds no "&lt;EOF&gt;" any more).
    /// </summary>
    internal static bool Append(SocketState state, byte[] buffer, int count)
    {
        lock (state.SB)
        {
            var chars = state.Utf8.GetChars(buffer, 0, count, state.Chars, 0, flush: false);
            state.SB.Append(state.Chars, 0, chars);
            if (state.SB.Length > MaxMessageChars)
                throw new InvalidDataException($"A message of more than {MaxMessageChars} characters without its end marker");
            // Only the new characters (and the marker's length before them) can hold a new marker.
            var from = Math.Max(0, state.SB.Length - chars - (EndMarker.Length - 1));
            if (!state.SB.ToString(from, state.SB.Length - from).Contains(EndMarker, StringComparison.Ordinal)) return false;
            state.SB.Replace(EndMarker, "");
            state.Utf8.Reset();
            return true;
        }
    }

    public static void Send(SocketState state, MySocketRequest req)
    {
        // One send at a time: a send in flight always completes (or fails) within the socket's send time-out.
        // this bound runs on the caller's socket thread, never the frame thread: the machine's tick count is right here
        var spin = new SpinWait();
#pragma warning disable RS0030
        var deadline = Environment.TickCount64 + SendTimeoutMs * 2;
        while (Interlocked.CompareExchange(ref _sending, 1, 0) != 0)
        {
            if (Environment.TickCount64 > deadline)
#pragma warning restore RS0030
            {
                Log.Error("Unable to send data. Error occured: an earlier send did not finish");
                return;
            }
            spin.SpinOnce();
        }
        var code = req.REQUEST_ID;
        var content = req.REQUEST_CONTENT;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(SignAndConvert(req) + EndMarker);
            var pending = state.TheSocket.SendAsync(bytes, SocketFlags.None);
            Log.Info(string.Format("send request -- code:{0}, content:{1}", code, content));
            _ = SendCallback(pending);
        }
        catch (Exception ex)
        {
            Log.Warning("Unable to send data. Error occured: " + ex);
            Volatile.Write(ref _sending, 0);
        }
    }

    private static async Task SendCallback(Task<int> pending)
    {
        try
        {
            await pending.ConfigureAwait(false);
            Log.Info("Data has been sent.");
        }
        catch (Exception ex)
        {
            Log.Warning("Unable to send data. Error occured: " + ex.Message);
        }
        finally
        {
            Volatile.Write(ref _sending, 0);
        }
    }

    public static bool IsConnected(Socket socket)
    {
        try
        {
            return !(socket.Poll(1, SelectMode.SelectRead) && socket.Available == 0);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static void DisconnectSocket(SocketState st)
    {
        try { st.TheSocket.Shutdown(SocketShutdown.Both); }
        catch (Exception) { }
        try { st.TheSocket.Disconnect(false); }
        catch (Exception) { }
        try { st.TheSocket.Close(); }
        catch (Exception) { }
    }

    /// <summary>Forgets the key and any send in flight (a new run of the client).</summary>
    internal static void Reset()
    {
        _md5Key = null;
        Volatile.Write(ref _sending, 0);
    }
}
