using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TwistEndings.Runtime.Desktop.SdlInterop;

/// <summary>
/// Left-button presses and releases as SDL reports them, in order. Polling the mouse once a frame misses
/// a click whose press and release fall between two frames (a touchpad tap often does); these events let
/// the window replay such a click over two frames. Installed once per process through SDL's event watch.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const int MaxQueued = 32;

    private static readonly object Gate = new();
    private static readonly Queue<(bool Down, int X, int Y)> Queue = new(MaxQueued);
    private static bool _installed;

    public static bool Installed => _installed;

    public static bool Install()
    {
        lock (Gate)
        {
            if (_installed) return true;
            _installed = Sdl.AddEventWatch(&OnEvent);
            return _installed;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr ev)
    {
        var p = (byte*)ev;
        var type = *(uint*)p;
        if ((type == MouseButtonDown || type == MouseButtonUp) && p[16] == LeftButton)
        {
            lock (Gate)
            {
                if (Queue.Count < MaxQueued) Queue.Enqueue((type == MouseButtonDown, *(int*)(p + 20), *(int*)(p + 24)));
            }
        }
        return 1;
    }

    public static bool TryTake(out (bool Down, int X, int Y) e)
    {
        lock (Gate) return Queue.TryDequeue(out e);
    }

    public static void Clear()
    {
        lock (Gate) Queue.Clear();
    }
}
