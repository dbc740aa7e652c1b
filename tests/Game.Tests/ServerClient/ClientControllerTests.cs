/*
 * Drives the static ClientController end to end against a local GameServer on loopback. Each test
 * builds its own NetRig, which starts the client and its dispatcher, then steps frames on the
 * test's thread until a callback has run. A server fault is queued before the request that should
 * meet it. The outcome is read from three sides: the callbacks, the log, and what the server
 * recorded. The signing key and the connection state are static, so tests read them, and in one
 * case overwrite them, on the classes themselves.
 */
using TwistEndings.Game.ServerClient;
using TwistEndings.Tools.GameServer;

namespace TwistEndings.Game.Tests.ServerClient;

public class ClientControllerTests
{
    [Fact]
    public void A_request_connects_with_the_opening_exchange_and_its_answer_reaches_the_frame_thread()
    {
        using var rig = new NetRig();
        // Request returns once a callback has run, so the checks below need no wait of their own.
        var o = rig.Request(8, "{\"REQUEST_ID\":0}");

        Assert.Equal(new[] { "success" }, o.Calls);
        // Outcome remembers the thread that created it, here the one stepping frames, and sets
        // this flag if a callback runs on another.
        Assert.False(o.OffFrameThread);
        Assert.Equal(1, o.Response!.RESPONSE_ID);
        Assert.Equal(rig.Server.WeightsJson, o.Response.RESPONSE_CONTENT);
        // Code 0 is the opening exchange, which carries the device id and is answered before the
        // caller's code 8 goes out.
        Assert.Equal(new[] { 0, 8 }, rig.Server.AnsweredCodes);
        // The connection key is the MD5 of the device id followed by the timestamp, so this ties
        // the stored key to the stored timestamp.
        Assert.Equal(WireCrypto.ConnectionKey(NetRig.DeviceId, ClientController.TimeStamp), NetworkController.MD5Key);
        Assert.True(rig.Logged("connecting  to 127.0.0.1"));
        Assert.True(rig.Logged("Server ping: 0"));
        Assert.True(rig.Logged("Get First Callback"));
        Assert.True(rig.Logged("Server msg: {\"RESPONSE_ID\":2147483647"));
        Assert.True(rig.Logged("send request -- code:0, content:" + NetRig.DeviceId));
        Assert.True(rig.Logged("send request -- code:8, content:{\"REQUEST_ID\":0}"));
        Assert.True(rig.Logged("got response -- code:1, content:"));
    }

    [Fact]
    public void Two_requests_queued_in_one_frame_go_one_after_the_other_on_one_connection()
    {
        using var rig = new NetRig();
        var order = new List<int>();
        // No failure callbacks are given: a failed request would add nothing to the list, and the
        // pump below would time out waiting for two entries.
        ClientController.SendRequest(new MySocketRequest(8, "first"), null, _ => order.Add(1), null);
        ClientController.SendRequest(new MySocketRequest(2, "{\"CODE\":0,\"ID\":\"d\",\"CONTENT1\":\"KPRWD_IOS\",\"CONTENT2\":\"MVZN\"}"),
            null, _ => order.Add(2), null);

        rig.PumpUntil(() => order.Count == 2, "both answers");

        Assert.Equal(new[] { 1, 2 }, order);
        // The single 0 shows that the opening exchange ran once; a second connection would have
        // put another 0 before the 2.
        Assert.Equal(new[] { 0, 8, 2 }, rig.Server.AnsweredCodes);
        Assert.Equal(1, rig.Server.ConnectionCount);
        Assert.Single(rig.Server.Taps);
    }

    [Fact]
    public void Unreachable_server_gives_only_the_connection_failure()
    {
        // Without a running server the rig uses a port that it opened and closed again, so nothing
        // of its own listens there.
        using var rig = new NetRig(s => s with { ConnectWaitMs = 300, OpeningWaitMs = 200 }, serverRunning: false);
        var o = rig.Request();
        // 400 ms outlasts the 300 ms connection wait, so a second failure raised when that wait
        // runs out would still be caught in Calls.
        rig.PumpFor(400);

        Assert.Equal(new[] { "connectionFail" }, o.Calls);
        Assert.False(o.OffFrameThread);
        Assert.False(ClientController.Requesting);
        Assert.True(rig.Logged("Unable to connect to server. Error occured: "));
    }

    [Fact]
    public void Failed_ping_is_a_connection_failure_without_a_connect()
    {
        // The server is running here, so the missing connect can come only from the failed ping,
        // which is reported as -1.
        using var rig = new NetRig(ping: new FixedPing(-1));
        var o = rig.Request();

        Assert.Equal(new[] { "connectionFail" }, o.Calls);
        Assert.True(rig.Logged("Server ping: -1"));
        Assert.False(rig.Logged("connecting  to"));
        Assert.Equal(0, rig.Server.ConnectionCount);
    }

    [Fact]
    public void A_request_without_callbacks_is_still_sent_and_its_answer_verified()
    {
        using var rig = new NetRig();
        ClientController.SendRequest(new MySocketRequest(8, "quiet"), null, null, null);
        // With no callback to wait for, the log line is the sign that the answer came; WaitIdle
        // then lets the client finish with it.
        rig.PumpUntil(() => rig.Logged("got response -- code:1"), "the answer is logged");
        rig.WaitIdle();

        Assert.Equal(new[] { 0, 8 }, rig.Server.AnsweredCodes);
        Assert.DoesNotContain(rig.Host.Logs.Lines, l => l.Contains("not accepted"));
    }

    [Fact]
    public void A_connection_slower_than_the_wait_fails_the_first_request_and_serves_the_next()
    {
        // The opening is held back 600 ms: longer than the 200 ms the request waits, well within
        // the 3000 ms allowed for the opening. The request therefore fails while the connection
        // attempt lives on.
        using var rig = new NetRig(s => s with { ConnectWaitMs = 200, OpeningWaitMs = 3000 });
        rig.Server.QueueFault(new ServerFault(FaultMode.SlowOpening, DelayMs: 600));

        var first = rig.Request();
        Assert.Equal(new[] { "connectionFail" }, first.Calls);
        rig.PumpUntil(() => ClientController.HasConnection, "the slow connection is accepted");

        var second = rig.Request();
        Assert.Equal(new[] { "success" }, second.Calls);
        // A count of one shows that the second request used the connection the first had given up
        // waiting for.
        Assert.Equal(1, rig.Server.ConnectionCount);
    }

    [Fact]
    public void After_the_server_closes_the_line_the_next_request_connects_anew_with_a_new_key()
    {
        using var rig = new NetRig();
        Assert.Equal(new[] { "success" }, rig.Request().Calls);
        var firstKey = NetworkController.MD5Key;
        var firstStamp = ClientController.TimeStamp;

        Thread.Sleep(5); // the server's timestamp counts milliseconds
        rig.Server.DropConnections();
        // These frames give the client time to notice the closed line before the next request is
        // sent.
        rig.PumpFor(50);
        var o = rig.Request();

        Assert.Equal(new[] { "success" }, o.Calls);
        Assert.Equal(2, rig.Server.ConnectionCount);
        // The new opening exchange brings a new timestamp, and since the key is derived from it,
        // the key has to change too.
        Assert.NotEqual(firstStamp, ClientController.TimeStamp);
        Assert.NotEqual(firstKey, NetworkController.MD5Key);
    }

    // Every way the server can misbehave ends the request with one callback, in bounded time.
    [Theory]
    [InlineData(FaultMode.None, 0, "success")]
    [InlineData(FaultMode.Refuse, 0, "connectionFail")]
    [InlineData(FaultMode.Silent, 0, "connectionFail")]
    [InlineData(FaultMode.Silent, 1, "requestFail")]
    [InlineData(FaultMode.SplitBytes, 0, "success")]
    [InlineData(FaultMode.SplitEof, 0, "success")]
    [InlineData(FaultMode.BadSignature, 0, "connectionFail")]
    [InlineData(FaultMode.BadSignature, 1, "requestFail")]
    [InlineData(FaultMode.WrongOpeningCode, 0, "connectionFail")]
    [InlineData(FaultMode.SlowOpening, 0, "connectionFail")]
    [InlineData(FaultMode.CloseAfterOpening, 0, "connectionFail")]
    [InlineData(FaultMode.CloseMidAnswer, 0, "connectionFail")]
    [InlineData(FaultMode.CloseMidAnswer, 1, "requestFail")]
    [InlineData(FaultMode.Garbage, 0, "connectionFail")]
    [InlineData(FaultMode.Garbage, 1, "requestFail")]
    public void Each_fault_of_the_server_ends_the_request_with_one_callback(FaultMode mode, int fromRequest, string expected)
    {
        // The limits stay below the fault's 1000 ms delay, so SlowOpening overruns both the 600 ms
        // connection wait and the 500 ms opening wait.
        using var rig = new NetRig(s => s with { ConnectWaitMs = 600, OpeningWaitMs = 500, ResponseTimeoutMs = 500 });
        // fromRequest chooses the exchange where the fault begins: 0 is the opening, so a failure
        // is a connectionFail; 1 is the first request after it, so the same fault gives a
        // requestFail.
        rig.Server.QueueFault(new ServerFault(mode, fromRequest, DelayMs: 1000));

        var o = rig.Request(8, "{\"名前\":\"ゲーム/テスト\"}");
        // The extra 100 ms would reveal a second callback, which the comparison with a one-element
        // array then rejects.
        rig.PumpFor(100);

        Assert.Equal(new[] { expected }, o.Calls);
        Assert.False(o.OffFrameThread);
        if (expected == "success") Assert.Equal(rig.Server.WeightsJson, o.Response!.RESPONSE_CONTENT);
        // and the queue goes on: the next request, on a new connection without the fault, succeeds
        rig.WaitIdle();
        rig.Server.DropConnections();
        Assert.Equal(new[] { "success" }, rig.Request().Calls);
    }

    [Fact]
    public void An_opening_with_the_wrong_code_sends_no_request_on_that_connection()
    {
        using var rig = new NetRig(s => s with { ConnectWaitMs = 400, OpeningWaitMs = 300 });
        rig.Server.QueueFault(new ServerFault(FaultMode.WrongOpeningCode));
        rig.Request();

        // Even the code 0 message is missing from the log, so the client stopped before sending
        // anything signed; the server's empty records below confirm it.
        Assert.DoesNotContain(rig.Host.Logs.Lines, l => l.StartsWith("send request", StringComparison.Ordinal));
        Assert.Empty(rig.Server.AnsweredCodes);
        Assert.Equal(0, rig.Server.RejectedSignatures);
    }

    [Fact]
    public void A_request_the_server_never_answers_fails_after_the_time_limit_and_closes_the_line()
    {
        using var rig = new NetRig(s => s with { ResponseTimeoutMs = 300 });
        // Starting the silence at request 1 leaves the opening intact, so the time limit that runs
        // out is the one for the answer, not for the connection.
        rig.Server.QueueFault(new ServerFault(FaultMode.Silent, FromRequest: 1));
        var o = rig.Request();

        Assert.Equal(new[] { "requestFail" }, o.Calls);
        Assert.True(rig.Logged("No answer to request code 8 within 300 ms; closing the connection"));
        Assert.False(ClientController.Requesting);
    }

    [Fact]
    public void The_server_rejects_a_request_signed_with_another_key()
    {
        using var rig = new NetRig();
        Assert.Equal(new[] { "success" }, rig.Request().Calls);
        // The key is replaced after the first request because connecting derives a new one. The
        // open connection is then reused, with the server still checking against the key it agreed
        // on.
        NetworkController.MD5Key = "0123456789ABCDEF0123456789ABCDEF";

        var o = rig.Request();

        Assert.Equal(new[] { "requestFail" }, o.Calls);
        Assert.Equal(1, rig.Server.RejectedSignatures);
        Assert.Contains(rig.Server.Events, e => e.Contains("bad signature on request code 8"));
    }
}
