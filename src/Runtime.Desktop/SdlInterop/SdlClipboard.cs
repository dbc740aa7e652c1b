/*
 * Looks up SDL's clipboard functions by name on each call, and a null pointer sends that call to
 * the in-process fallback.
 */
using System.Runtime.InteropServices;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Desktop.SdlInterop;

/// <summary>The system clipboard's text through SDL (the library MonoGame ships); without SDL, a clipboard of this process.</summary>
internal sealed unsafe class SdlClipboard : IClipboard
{
    private readonly MemoryClipboard _fallback = new();

    public string? GetText()
    {
        var get = (delegate* unmanaged[Cdecl]<IntPtr>)Sdl.ExportOf("SDL_GetClipboardText");
        var free = (delegate* unmanaged[Cdecl]<IntPtr, void>)Sdl.ExportOf("SDL_free");
        // SDL allocates the returned text for the caller, so reading needs SDL_free as well.
        if (get == null || free == null) return _fallback.GetText();
        var p = get();
        if (p == IntPtr.Zero) return null;
        // Decoding copies the text into a managed string, so the buffer can be freed afterwards.
        try { return Marshal.PtrToStringUTF8(p); }
        finally { free(p); }
    }

    public void SetText(string text)
    {
        var set = (delegate* unmanaged[Cdecl]<byte*, int>)Sdl.ExportOf("SDL_SetClipboardText");
        if (set == null)
        {
            _fallback.SetText(text);
            return;
        }
        // SDL reads up to a zero byte, which GetBytes does not add: "ab" becomes 97, 98, 0.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* b = bytes) set(b);
    }
}
