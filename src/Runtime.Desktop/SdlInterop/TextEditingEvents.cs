using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace TwistEndings.Runtime.Desktop.SdlInterop;

/// <summary>
/// The input method's composition as SDL reports it (SDL_TEXTEDITING: the text being composed and the
/// cursor in it, in characters), which MonoGame does not pass on. The latest one is kept; the window
/// hands it to the game once a frame. Installed once per process through SDL's event watch.
/// </summary>
internal static unsafe class TextEditingEvents
{
    private const uint TextEditing = 0x302;
    private const int TextOffset = 12;
    private const int TextSize = 32;

    private static readonly object Gate = new();
    private static (string Text, int Cursor)? _latest;
    private static bool _installed;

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
        if (*(uint*)p != TextEditing) return 1;
        var bytes = new ReadOnlySpan<byte>(p + TextOffset, TextSize);
        var end = bytes.IndexOf((byte)0);
        var text = Encoding.UTF8.GetString(end < 0 ? bytes : bytes[..end]);
        var cursorInCharacters = *(int*)(p + TextOffset + TextSize);
        lock (Gate) _latest = (text, Utf16Index(text, cursorInCharacters));
        return 1;
    }

    /// <summary>A cursor counted in characters (code points) to an index into the UTF-16 string.</summary>
    internal static int Utf16Index(string text, int characters)
    {
        var index = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (characters-- <= 0) break;
            index += rune.Utf16SequenceLength;
        }
        return index;
    }

    public static bool TryTake(out (string Text, int Cursor) composition)
    {
        lock (Gate)
        {
            composition = _latest ?? default;
            var had = _latest != null;
            _latest = null;
            return had;
        }
    }
}
