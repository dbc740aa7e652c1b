using System.Runtime.InteropServices;

namespace TwistEndings.Runtime.Desktop.SdlInterop;

/// <summary>
/// Sets environment variables so that native libraries see them too. On Linux and macOS .NET keeps its own
/// copy of the environment, so SDL and OpenAL (which call getenv) would never see a plain
/// <see cref="Environment.SetEnvironmentVariable(string, string?)"/>; this also calls the C library's setenv.
/// Call it before MonoGame starts the library that reads the variable.
/// </summary>
public static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows()) return;
        try { _ = setenv(name, value, 1); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>Sets the variable only when neither .NET nor the native environment has it yet.</summary>
    public static bool SetIfUnset(string name, string value)
    {
        if (!string.IsNullOrEmpty(Get(name))) return false;
        Set(name, value);
        return true;
    }

    /// <summary>The value native code sees (falls back to .NET's copy where getenv is unavailable).</summary>
    public static string? Get(string name)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                var p = getenv(name);
                if (p != IntPtr.Zero) return Marshal.PtrToStringUTF8(p);
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
        return Environment.GetEnvironmentVariable(name);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
