using System.Net.Sockets;
using System.Text;
using TwistEndings.Game.ServerClient;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Game.Tests.ServerClient;

public class FuzzTests
{
    private const string Key = "00112233445566778899AABBCCDDEEFF";

    /// <summary>
    /// 10,000 frames from a hostile or broken server (random bytes, random JSON, mutated signed answers, a
    /// few untouched ones), cut into random receives, go through the framing and the answer handling on the
    /// frame thread. Nothing throws out of the client, and only the untouched, verified answers succeed.
    /// </summary>
    [Fact]
    public void Random_and_mutated_frames_never_crash_and_never_succeed_unverified()
    {
        using var host = new HeadlessHost(contentRoot: TestPaths.Content);
        ClientController.ClientDispatcher.Create(host.World);
        NetworkController.Reset();
        NetworkController.MD5Key = Key;
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var state = new SocketState(socket, null);
        var rng = new Random(20261225);
        var signed = new Dictionary<string, string>(); // nonce -> the canonical text the server signed
        var successes = new List<MySocketResponse>();
        var failures = 0;
        var good = 0;
        var receiver = new ClientController.SocketReceiver(successes.Add, () => failures++);

        for (var i = 0; i < 10_000; i++)
        {
            var kind = rng.Next(20);
            byte[] frame;
            if (kind == 0)
            {
                frame = Signed(rng, signed);
                good++;
            }
            else if (kind < 8) frame = Mutate(rng, Signed(rng, signed));
            else if (kind < 14) frame = RandomJson(rng);
            else
            {
                frame = new byte[rng.Next(1, 300)];
                rng.NextBytes(frame);
            }
            Feed(rng, state, frame, receiver);
            // a message left open by a mutated frame is closed before the next frame, so a good frame stands alone
            if (state.SB.Length > 0) Feed(rng, state, Encoding.UTF8.GetBytes("<EOF>"), receiver);
            if (i % 50 == 0) host.Step();
        }
        host.Step();
        host.Step();

        // Every untouched answer succeeds; a mutation may only succeed when it gives back exactly what was
        // signed (a marker inserted into a frame is removed again, for instance).
        Assert.True(successes.Count >= good, $"{successes.Count} successes for {good} untouched answers");
        Assert.All(successes, r =>
        {
            Assert.True(signed.TryGetValue(r.NOISE!, out var original), "a success for an answer nobody signed");
            Assert.Equal(original, WireJson.Write(r));
        });
        Assert.True(failures > 5000, $"only {failures} frames were refused");
        Assert.DoesNotContain(host.Logs.Entries, e => e.Message.Contains("ClientDispatcher", StringComparison.Ordinal));
    }

    private static void Feed(Random rng, SocketState state, byte[] frame, ClientController.SocketReceiver receiver)
    {
        var bytes = frame.Concat(Encoding.UTF8.GetBytes("<EOF>")).ToArray();
        var at = 0;
        while (at < bytes.Length)
        {
            var n = Math.Min(bytes.Length - at, rng.Next(1, 64));
            if (NetworkController.Append(state, bytes[at..(at + n)], n)) receiver.OnReceive(state);
            at += n;
        }
    }

    private static byte[] Signed(Random rng, Dictionary<string, string> signed)
    {
        // signed as the server signs, with a nonce from the seeded generator so that every run is the same
        var resp = new MySocketResponse { RESPONSE_ID = rng.Next(3), RESPONSE_CONTENT = "{\"Banner\":{\"品牌/a\":" + rng.Next(100) + "}}" };
        resp.NOISE = Hex(rng, 16).ToLowerInvariant();
        resp.SIGN = "";
        resp.SIGN = WireCrypto.ComputeHMACSHA256(WireJson.Write(resp), Key);
        var text = WireJson.Write(resp);
        signed[resp.NOISE!] = text;
        return Encoding.UTF8.GetBytes(text);
    }

    private static string Hex(Random rng, int bytes)
    {
        var b = new byte[bytes];
        rng.NextBytes(b);
        return Convert.ToHexString(b);
    }

    private static byte[] Mutate(Random rng, byte[] frame)
    {
        var b = frame.ToList();
        var edits = rng.Next(1, 4);
        for (var e = 0; e < edits && b.Count > 1; e++)
        {
            var at = rng.Next(b.Count);
            switch (rng.Next(5))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b.RemoveAt(at); break;
                case 2: b.Insert(at, (byte)rng.Next(256)); break;
                case 3: b.RemoveRange(at, b.Count - at); break;
                default: b.InsertRange(at, Encoding.UTF8.GetBytes("<EOF>")); break;
            }
        }
        return b.ToArray();
    }

    private static byte[] RandomJson(Random rng)
    {
        string Value() => rng.Next(6) switch
        {
            0 => rng.Next().ToString(),
            1 => "\"" + new string('x', rng.Next(10)) + "\"",
            2 => "null",
            3 => "[" + rng.Next(10) + "]",
            4 => "{\"a\":" + rng.NextDouble() + "}",
            _ => "\"" + Hex(rng, 32) + "\"",
        };
        var names = new[] { "RESPONSE_ID", "RESPONSE_CONTENT", "NOISE", "SIGN", "x" };
        var members = Enumerable.Range(0, rng.Next(6)).Select(_ => $"\"{names[rng.Next(names.Length)]}\":{Value()}");
        return Encoding.UTF8.GetBytes("{" + string.Join(",", members) + "}");
    }
}
