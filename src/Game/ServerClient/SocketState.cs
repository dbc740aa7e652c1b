using System.Net.Sockets;
using System.Text;

namespace TwistEndings.Game.ServerClient;

/// <summary>One connection to the game server and the message being received on it.</summary>
public sealed class SocketState
{
    public const int BufferSize = 1024;

    public SocketState(Socket socket, Action<SocketState>? callbackFunction)
    {
        TheSocket = socket;
        CallBackFunction = callbackFunction;
    }

    public Socket TheSocket { get; }
    public readonly byte[] MessageBuffer = new byte[BufferSize];

    /// <summary>The text received so far of the current message (after it is complete: the message without its end marker).</summary>
    public readonly StringBuilder SB = new();

    /// <summary>Runs when the connection is established, later each time a whole message has arrived.</summary>
    public volatile Action<SocketState>? CallBackFunction;

    // Decodes the message's bytes as one stream, so a character split between two receives comes out whole.
    internal readonly Decoder Utf8 = new UTF8Encoding(false, false).GetDecoder();
    internal readonly char[] Chars = new char[BufferSize + 4];

    /// <summary>Takes the received message's text and clears it.</summary>
    public string TakeText()
    {
        lock (SB)
        {
            var text = SB.ToString();
            SB.Clear();
            return text;
        }
    }
}
