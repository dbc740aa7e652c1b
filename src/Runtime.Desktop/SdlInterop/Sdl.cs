using System.Runtime.InteropServices;

namespace TwistEndings.Runtime.Desktop.SdlInterop;

/// <summary>
/// The few SDL2 calls MonoGame does not wrap (window icon from pixels, display bounds, minimum window size). Uses the SDL library
/// that ships with MonoGame, found where MonoGame loads it from. Every call fails soft: no SDL, no effect.
/// </summary>
internal static unsafe class Sdl
{
    private static readonly Lazy<IntPtr> Library = new(Load);

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        var rid = OperatingSystem.IsWindows() ? (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64")
            : OperatingSystem.IsMacOS() ? "osx"
            : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        foreach (var name in names)
        {
            foreach (var candidate in new[]
                     {
                         Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
                         Path.Combine(AppContext.BaseDirectory, name),
                         name,
                     })
            {
                if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
            }
        }
        return IntPtr.Zero;
    }

    internal static IntPtr ExportOf(string name) => Export(name);

    /// <summary>Adds an event watch (SDL calls it for every event, on the thread that pumps them); false without SDL.</summary>
    internal static bool AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> watch)
    {
        var add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)Export("SDL_AddEventWatch");
        if (add == null) return false;
        add(watch, IntPtr.Zero);
        return true;
    }

    private static IntPtr Export(string name) =>
        Library.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Library.Value, name, out var p) ? p : IntPtr.Zero;

    private const uint PixelFormatAbgr8888 = 0x16762004; // byte order R, G, B, A in memory on little-endian machines

    /// <summary>Sets the window's icon from straight RGBA pixels (row 0 at the top). False when SDL is not available.</summary>
    public static bool SetWindowIcon(IntPtr window, int width, int height, byte[] rgba)
    {
        if (window == IntPtr.Zero || rgba.Length < width * height * 4 || !BitConverter.IsLittleEndian) return false;
        var create = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, uint, IntPtr>)Export("SDL_CreateRGBSurfaceWithFormatFrom");
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)Export("SDL_SetWindowIcon");
        var free = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("SDL_FreeSurface");
        if (create == null || set == null || free == null) return false;
        fixed (byte* pixels = rgba)
        {
            var surface = create((IntPtr)pixels, width, height, 32, width * 4, PixelFormatAbgr8888);
            if (surface == IntPtr.Zero) return false;
            set(window, surface); // SDL copies the pixels
            free(surface);
        }
        return true;
    }

    /// <summary>Tells the input method where text is being typed (window units), so its candidate list opens beside it.</summary>
    public static bool SetTextInputRect(int x, int y, int width, int height)
    {
        var set = (delegate* unmanaged[Cdecl]<int*, void>)Export("SDL_SetTextInputRect");
        if (set == null) return false;
        var rect = stackalloc int[4] { x, y, width, height };
        set(rect);
        return true;
    }

    /// <summary>The name of SDL's video driver ("x11", "wayland", "offscreen"...), or null.</summary>
    public static string? CurrentVideoDriver()
    {
        var get = (delegate* unmanaged[Cdecl]<IntPtr>)Export("SDL_GetCurrentVideoDriver");
        if (get == null) return null;
        var name = get();
        return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
    }

    /// <summary>Keeps the player (and the window manager) from making the window smaller than this. False when SDL is not available.</summary>
    public static bool SetWindowMinimumSize(IntPtr window, int width, int height)
    {
        var set = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)Export("SDL_SetWindowMinimumSize");
        if (window == IntPtr.Zero || set == null) return false;
        set(window, width, height);
        return true;
    }

    /// <summary>The window's minimum size as SDL holds it, or null.</summary>
    public static (int Width, int Height)? WindowMinimumSize(IntPtr window)
    {
        var get = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, void>)Export("SDL_GetWindowMinimumSize");
        if (window == IntPtr.Zero || get == null) return null;
        int w, h;
        get(window, &w, &h);
        return (w, h);
    }

    /// <summary>The bounds of the display that holds the window, in desktop coordinates, or null.</summary>
    public static (int X, int Y, int Width, int Height)? WindowDisplayBounds(IntPtr window)
    {
        var index = (delegate* unmanaged[Cdecl]<IntPtr, int>)Export("SDL_GetWindowDisplayIndex");
        var bounds = (delegate* unmanaged[Cdecl]<int, SdlRect*, int>)Export("SDL_GetDisplayBounds");
        if (window == IntPtr.Zero || index == null || bounds == null) return null;
        var i = index(window);
        if (i < 0) return null;
        SdlRect r;
        return bounds(i, &r) == 0 && r.W > 0 && r.H > 0 ? (r.X, r.Y, r.W, r.H) : null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    /// <summary>The bounds of every connected display in desktop coordinates (empty when unknown).</summary>
    public static List<(int X, int Y, int Width, int Height)> DisplayBounds()
    {
        var list = new List<(int, int, int, int)>();
        var count = (delegate* unmanaged[Cdecl]<int>)Export("SDL_GetNumVideoDisplays");
        var bounds = (delegate* unmanaged[Cdecl]<int, SdlRect*, int>)Export("SDL_GetDisplayBounds");
        if (count == null || bounds == null) return list;
        var n = count();
        for (var i = 0; i < n; i++)
        {
            SdlRect r;
            if (bounds(i, &r) == 0 && r.W > 0 && r.H > 0) list.Add((r.X, r.Y, r.W, r.H));
        }
        return list;
    }
}
