using System.Diagnostics;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.ServerClient;

/// <summary>
/// The game's way to its game server. Callers on any thread queue a request with three callbacks; requests
/// are sent one at a time, a connection (ping, connect, opening exchange) is made when there is none, and
/// every callback reaches its caller on the frame thread through <see cref="ClientDispatcher"/>.
/// Threads: the frame thread runs the dispatcher, the ping's start and every callback; background tasks
/// process requests and wait for connections; socket completions only collect text and post work.
/// </summary>
public static partial class ClientController
{
    /// <summary>A queued request and what to call when it ends.</summary>
    public sealed record Request(
        MySocketRequest request,
        Action? onRequestFail,
        Action? onConnectionFail,
        Action<MySocketResponse>? onRequestSuccess);

    /// <summary>What runs when a whole answer has arrived: parse, verify, then success or failure, on the frame thread.</summary>
    public sealed class SocketReceiver
    {
        public Action<MySocketResponse>? successCallback;
        public Action? failCallback;

        public SocketReceiver(Action<MySocketResponse>? success, Action? fail)
        {
            successCallback = success;
            failCallback = fail;
        }

        public void OnReceive(SocketState ss)
        {
            // The text is taken here, on the I/O thread, so that nothing received later can mix into it.
            var text = ss.TakeText();
            ClientDispatcher.RunOnMainThread(() => Handle(text));
        }

        private void Handle(string text)
        {
            try
            {
                var response = WireJson.ReadResponse(text);
                Log.Info(string.Format("got response -- code:{0}, content:{1}", response.RESPONSE_ID, response.RESPONSE_CONTENT));
                if (!NetworkController.Verify(response)) throw new InvalidDataException("The answer's signature does not verify");
                successCallback?.Invoke(response);
            }
            catch (Exception ex)
            {
                Log.Warning("The server's answer was not accepted: " + ex.Message);
                failCallback?.Invoke();
            }
        }
    }

    // Everything one run of the client owns. A new run (a new game app) gets a new session, so a background
    // task left over from the last one can only touch its own.
    private sealed class Session
    {
        public required ServerSettings Settings;
        public required Func<string> DeviceId;
        public required IServerPing Ping;
        // the time since start-up the server's opening is stamped with: read on the socket's own threads
#pragma warning disable RS0030
        public readonly Stopwatch SinceStart = Stopwatch.StartNew();
#pragma warning restore RS0030
        public readonly object QueueGate = new();
        public readonly Queue<Request> RequestLine = new();
        public readonly ManualResetEventSlim checkDone = new(false);
        public readonly ManualResetEventSlim connectDone = new(false);
        public volatile string? TimeStamp;
        public float TimeSinceStartUp;
        public int startConnect;
        public volatile bool connectReady;
        public volatile bool requesting;
        public volatile SocketState? socketState;
        public bool Closed;
    }

    private static Session? _session;

    /// <summary>The server's timestamp from the last opening message.</summary>
    public static string? TimeStamp => _session?.TimeStamp;

    /// <summary>Seconds since the client started at which <see cref="TimeStamp"/> arrived.</summary>
    public static float TimeSinceStartUp => _session?.TimeSinceStartUp ?? 0;

    public static ServerSettings Settings => _session?.Settings ?? ServerSettings.Default;

    /// <summary>Whether a request has been taken from the queue and has not finished.</summary>
    public static bool Requesting => _session?.requesting ?? false;

    /// <summary>Whether an accepted connection is kept for the next request.</summary>
    public static bool HasConnection => _session?.socketState != null;

    /// <summary>
    /// Starts the client for a run of the game: settings, the device identifier, a fresh queue. No connection
    /// is made here; the first request connects. An earlier run's connection is closed.
    /// </summary>
    public static void Start(ServerSettings settings, Func<string> deviceId, IServerPing? ping = null)
    {
        Stop();
        NetworkController.Reset();
        NetworkController.DeviceId = deviceId;
        _session = new Session { Settings = settings, DeviceId = deviceId, Ping = ping ?? new IcmpServerPing() };
    }

    /// <summary>The game quits: the connection is closed and queued requests are dropped.</summary>
    public static void Stop()
    {
        var s = Interlocked.Exchange(ref _session, null);
        if (s == null) return;
        s.Closed = true;
        lock (s.QueueGate) s.RequestLine.Clear();
        var st = s.socketState;
        if (st != null) NetworkController.DisconnectSocket(st);
        s.checkDone.Set();
        s.connectDone.Set();
    }

    /// <summary>Queues a request and returns at once. Any callback may be null.</summary>
    public static void SendRequest(MySocketRequest request, Action? onRequestFail, Action<MySocketResponse>? onRequestSuccess,
        Action? onConnectionFail)
    {
        var s = _session;
        if (s == null)
        {
            Log.Warning($"The game-server client is not running; request code {request.REQUEST_ID} dropped");
            return;
        }
        lock (s.QueueGate) s.RequestLine.Enqueue(new Request(request, onRequestFail, onConnectionFail, onRequestSuccess));
    }

    /// <summary>The dispatcher's last step each frame: take the next request when none is in flight.</summary>
    internal static void TakeNextRequest()
    {
        var s = _session;
        if (s == null) return;
        Request next;
        lock (s.QueueGate)
        {
            if (s.RequestLine.Count == 0 || s.requesting) return;
            s.requesting = true;
            next = s.RequestLine.Dequeue();
        }
        StartProcessing(s, next);
    }

    // Its own method, so that the closure is made only when a request is taken, not on every frame.
    private static void StartProcessing(Session s, Request r) => Task.Run(() => Process(s, r));

    private static void Post(Session s, Action work) => ClientDispatcher.RunOnMainThread(() =>
    {
        if (!s.Closed) work();
    });

    private static void Process(Session s, Request r)
    {
        s.checkDone.Reset();
        Task.Run(() => ConnectionCheck(s));
        s.checkDone.Wait(s.Settings.ConnectWaitMs);
        var st = s.socketState;
        if (!s.connectReady || st == null || s.Closed)
        {
            Post(s, () =>
            {
                s.requesting = false;
                r.onConnectionFail?.Invoke();
            });
            return;
        }

        var receiver = new SocketReceiver(r.onRequestSuccess, r.onRequestFail);
        var settled = 0;
        using var answered = new ManualResetEventSlim(false);
        st.CallBackFunction = ss =>
        {
            if (Interlocked.Exchange(ref settled, 1) != 0) return;
            s.requesting = false;
            receiver.OnReceive(ss);
            answered.Set();
        };
        NetworkController.Send(st, r.request);
        NetworkController.StartReceive(st);
        if (answered.Wait(s.Settings.ResponseTimeoutMs)) return;
        if (Interlocked.Exchange(ref settled, 1) != 0) return;
        // No answer in time (a silent server, a connection closed mid-answer): the queue must go on.
        Log.Warning($"No answer to request code {r.request.REQUEST_ID} within {s.Settings.ResponseTimeoutMs} ms; closing the connection");
        NetworkController.DisconnectSocket(st);
        Post(s, () =>
        {
            s.requesting = false;
            r.onRequestFail?.Invoke();
        });
    }

    private static void ConnectionCheck(Session s)
    {
        // An attempt under way sets checkDone when it ends.
        if (Interlocked.CompareExchange(ref s.startConnect, 1, 0) != 0) return;
        s.connectReady = false;
        var st = s.socketState;
        if (st != null)
        {
            if (NetworkController.IsConnected(st.TheSocket))
            {
                s.connectReady = true;
                Volatile.Write(ref s.startConnect, 0);
                s.checkDone.Set();
                return;
            }
            NetworkController.DisconnectSocket(st);
        }
        Post(s, () => AttemptOnFrame(s));
    }

    private static void EndCheck(Session s)
    {
        Volatile.Write(ref s.startConnect, 0);
        s.checkDone.Set();
    }

    private static void AttemptOnFrame(Session s)
    {
        NetworkController.MD5Key = null;
        // The ping answers on another thread; the frame thread never waits for it.
        s.Ping.Start(s.Settings.Host, s.Settings.PingTimeoutMs, ms => Post(s, () =>
        {
            Log.Info(string.Format("Server ping: {0}", ms));
            if (ms < 0)
            {
                EndCheck(s);
                return;
            }
            Task.Run(() => AttemptInBackground(s));
        }));
    }

    private static void AttemptInBackground(Session s)
    {
        s.connectDone.Reset();
        var st = NetworkController.ConnectToServer(state => Established(s, state), s.Settings.Host, s.Settings.Port);
        if (st == null)
        {
            Log.Error("1");
            EndCheck(s);
            return;
        }
        s.connectDone.Wait(s.Settings.OpeningWaitMs);
        if (!s.connectReady || s.Closed) NetworkController.DisconnectSocket(st);
        EndCheck(s);
    }

    private static void Established(Session s, SocketState st)
    {
        Log.Info("Get First Callback");
        st.CallBackFunction = ss =>
        {
            var text = ss.TakeText();
            Post(s, () => Opening(s, ss, text));
        };
        NetworkController.StartReceive(st);
    }

    private static void Opening(Session s, SocketState st, string text)
    {
        try
        {
            Log.Info(string.Format("Server msg: {0}", text));
            var opening = WireJson.ReadResponse(text);
            if (opening.RESPONSE_ID != MySocketResponse.OpeningId)
            {
                s.connectDone.Set();
                return;
            }
            s.TimeStamp = opening.RESPONSE_CONTENT;
#pragma warning disable RS0030 // see SinceStart
            s.TimeSinceStartUp = (float)s.SinceStart.Elapsed.TotalSeconds;
#pragma warning restore RS0030
            st.CallBackFunction = new SocketReceiver(_ =>
            {
                s.socketState = st;
                s.connectReady = true;
                s.connectDone.Set();
            }, () => s.connectDone.Set()).OnReceive;
            NetworkController.Send(st, new MySocketRequest(0, s.DeviceId()));
            NetworkController.StartReceive(st);
        }
        catch (Exception ex)
        {
            Log.Warning("The server's opening message was not accepted: " + ex.Message);
            s.connectDone.Set();
        }
    }
}
