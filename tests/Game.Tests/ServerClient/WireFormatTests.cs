/*
 * Pins down the bytes that client and server must agree on: the canonical JSON, the signature over
 * it, the key derivation and the <EOF> framing. Signing writes the message with an empty
 * signature, computes an HMAC over that text and then fills the signature in; verification depends
 * on the same text being rebuilt. The framing tests pass bytes straight to
 * NetworkController.Append and collect the message with TakeText, so no connection is needed.
 */
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using TwistEndings.Game.ServerClient;

namespace TwistEndings.Game.Tests.ServerClient;

public class WireFormatTests
{
    /// <summary>
    /// The key is used as text: its 32 characters are encoded as UTF-8 for the HMAC, not decoded
    /// from hex into 16 bytes.
    /// </summary>
    private const string Key = "0123456789ABCDEF0123456789ABCDEF";

    [Fact]
    public void Canonical_json_keeps_non_ascii_and_slash_and_escapes_quotes_backslashes_and_controls()
    {
        // The null nonce must come out as an empty string, not as null, because the signature
        // covers this exact text.
        var req = new MySocketRequest(8, "ゲーム/\"x\"\\\n\u0001") { NOISE = null, SIGN = "" };
        Assert.Equal("{\"REQUEST_ID\":8,\"REQUEST_CONTENT\":\"ゲーム/\\\"x\\\"\\\\\\n\\u0001\",\"NOISE\":\"\",\"SIGN\":\"\"}", WireJson.Write(req));
        var lone = new MySocketResponse { RESPONSE_ID = -3, RESPONSE_CONTENT = "a\ud800b" };
        Assert.Equal("{\"RESPONSE_ID\":-3,\"RESPONSE_CONTENT\":\"a\\ud800b\",\"NOISE\":\"\",\"SIGN\":\"\"}", WireJson.Write(lone));
    }

    [Fact]
    public void Signing_sets_a_fresh_nonce_and_an_hmac_over_the_json_with_the_signature_empty()
    {
        // The leftover signature must be cleared before the digest is computed; if it were hashed
        // along, the result would differ from the expected value below.
        var req = new MySocketRequest(2, "мир/世界") { SIGN = "LEFTOVER" };
        var wire = WireCrypto.Sign(req, Key);
        var firstNoise = req.NOISE!;

        Assert.Matches("^[0-9a-f]{32}$", firstNoise);
        Assert.Matches("^[0-9A-F]{64}$", req.SIGN!);
        var unsigned = $"{{\"REQUEST_ID\":2,\"REQUEST_CONTENT\":\"мир/世界\",\"NOISE\":\"{firstNoise}\",\"SIGN\":\"\"}}";
        var expected = Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Key), Encoding.UTF8.GetBytes(unsigned)));
        Assert.Equal(expected, req.SIGN);
        // The returned text is the signed text with just the empty signature filled in, so member
        // order and escaping stay the same.
        Assert.Equal(unsigned.Replace("\"SIGN\":\"\"", $"\"SIGN\":\"{expected}\""), wire);

        // Signing the same object again replaces its nonce, so equal content does not give equal
        // messages.
        WireCrypto.Sign(req, Key);
        Assert.NotEqual(firstNoise, req.NOISE);
    }

    [Fact]
    public void Verify_accepts_only_the_exact_signature()
    {
        var resp = new MySocketResponse { RESPONSE_ID = 1, RESPONSE_CONTENT = "{\"Banner\":{}}" };
        WireCrypto.Sign(resp, Key);
        Assert.True(WireCrypto.Verify(WireJson.ReadResponse(WireJson.Write(resp)), Key));
        // The changes are made on copies so that resp keeps its valid signature for the last
        // check, where the key alone is wrong.
        var lower = resp.Copy();
        // The signature is compared with regard to case: the same hex digits in lower case are
        // refused.
        lower.SIGN = resp.SIGN!.ToLowerInvariant();
        Assert.False(WireCrypto.Verify(lower, Key));
        var changed = resp.Copy();
        changed.RESPONSE_CONTENT += " ";
        Assert.False(WireCrypto.Verify(changed, Key));
        Assert.False(WireCrypto.Verify(resp, "FEDCBA9876543210FEDCBA9876543210"));
    }

    [Fact]
    public void Digests_refuse_empty_input_and_the_key_is_md5_of_device_and_timestamp()
    {
        Assert.Equal("data", Assert.Throws<ArgumentException>(() => WireCrypto.ComputeMD5("")).ParamName);
        Assert.Equal("data", Assert.Throws<ArgumentException>(() => WireCrypto.ComputeHMACSHA256("", Key)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentException>(() => WireCrypto.ComputeHMACSHA256("x", "")).ParamName);
        // The two parts are joined without a separator, device id first.
        Assert.Equal(Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes("dev1700000000000"))), WireCrypto.ConnectionKey("dev", "1700000000000"));
    }

    [Theory]
    [InlineData("{\"RESPONSE_ID\":1}", 1, "")]
    [InlineData("{\"RESPONSE_CONTENT\":\"x\",\"OTHER\":[1]}", 0, "x")]
    [InlineData("{\"RESPONSE_ID\":2147483647,\"RESPONSE_CONTENT\":null}", int.MaxValue, "")]
    public void Responses_are_read_by_member_name_and_missing_members_read_as_zero_or_empty(string json, int id, string content)
    {
        // An unknown member such as OTHER is skipped, and a null content reads as an empty string,
        // just like a missing one.
        var r = WireJson.ReadResponse(json);
        Assert.Equal(id, r.RESPONSE_ID);
        Assert.Equal(content, r.RESPONSE_CONTENT);
    }

    /// <summary>
    /// Types are strict here: a quoted "1" is not accepted as a number, nor is 1.5 as an id. Each
    /// case must end in FormatException, so a caller has one type to catch.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("{\"RESPONSE_ID\":\"1\"}")]
    [InlineData("{\"RESPONSE_ID\":1.5}")]
    [InlineData("{\"RESPONSE_CONTENT\":3}")]
    public void Malformed_responses_are_refused(string json) =>
        Assert.Throws<FormatException>(() => WireJson.ReadResponse(json));

    [Fact]
    public void The_advert_weight_request_content_is_the_serialisers_compact_form()
    {
        // Unset members are written as null in this form, unlike the signed messages, where they
        // become empty strings.
        var content = new MessageRequestFormat { REQUEST_ID = 0, REQUEST_CONTENT = "KPRWD_ADPROB_IOS" }.ToJson();
        Assert.Equal("{\"REQUEST_ID\":0,\"REQUEST_CODE\":null,\"REQUEST_CONTENT\":\"KPRWD_ADPROB_IOS\",\"REQUEST_CONTENT2\":null}", content);
    }

    [Fact]
    public void A_message_split_anywhere_is_delivered_once_whole_without_the_marker()
    {
        // The socket is never connected; SocketState just needs one to hold.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var state = new SocketState(socket, null);
        var text = "{\"RESPONSE_ID\":1,\"RESPONSE_CONTENT\":\"日本語/ё\"}";
        var bytes = Encoding.UTF8.GetBytes(text + "<EOF>");
        // The cut visits each byte position, so it also falls inside the three-byte characters and
        // inside the marker. Half a character must be kept until the next call, since decoding
        // each piece alone would garble it.
        for (var cut = 1; cut < bytes.Length; cut++)
        {
            Assert.False(NetworkController.Append(state, bytes[..cut], cut));
            var rest = bytes[cut..];
            Assert.True(NetworkController.Append(state, rest, rest.Length));
            // The same state serves the next cut, so TakeText must also empty it; otherwise the
            // old text would precede the new one.
            Assert.Equal(text, state.TakeText());
        }
    }

    [Fact]
    public void Every_marker_in_a_message_is_removed()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var state = new SocketState(socket, null);
        var bytes = Encoding.UTF8.GetBytes("ab<EOF>cd<EOF>");
        // Two marked texts arriving in one receive are not told apart: they come out joined as
        // abcd.
        Assert.True(NetworkController.Append(state, bytes, bytes.Length));
        Assert.Equal("abcd", state.TakeText());
    }

    [Fact]
    public void Nonces_are_lowercase_hex_and_never_repeat()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++) Assert.True(seen.Add(WireCrypto.GenerateNonceStr()));
        Assert.All(seen, n => Assert.Matches(new Regex("^[0-9a-f]{32}$"), n));
    }

    [Fact]
    public void A_host_without_an_ipv4_address_is_logged_and_cannot_be_connected()
    {
        using var log = new ScopedLog();
        var reached = false;
        // The address ::1 is IPv6 loopback, so it is a valid address but has no IPv4 form to
        // connect to.
        var state = NetworkController.ConnectToServer(_ => reached = true, "::1", 11111);
        // The failure may be logged after ConnectToServer has returned, so the test polls for it,
        // for at most five seconds.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!log.Sink.Contains("Unable to connect to server. Error occured: ") && sw.ElapsedMilliseconds < 5000) Thread.Sleep(5);

        Assert.True(log.Sink.Contains("Invalid addres: ::1"));
        Assert.True(log.Sink.Contains("Unable to connect to server. Error occured: "));
        Assert.False(reached);
        if (state != null) NetworkController.DisconnectSocket(state);
    }

    private sealed class ScopedLog : IDisposable
    {
        public readonly TwistEndings.Runtime.Logging.MemoryLogSink Sink = new();
        public ScopedLog() => TwistEndings.Runtime.Logging.Log.AddSink(Sink);
        public void Dispose() => TwistEndings.Runtime.Logging.Log.RemoveSink(Sink);
    }
}
