using Microsoft.Xna.Framework.Audio;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Desktop.SdlInterop;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Desktop.Audio;

/// <summary>
/// Opens the sound device once, before anything else touches audio. On a machine with no sound device
/// OpenAL Soft is switched to its null driver (ALSOFT_DRIVERS=null: sounds play silently at their real
/// pace); if OpenAL still cannot start, the runtime's silent backend stands in. Either way the game runs,
/// and exactly one log line says so.
/// </summary>
public static class DesktopAudio
{
    public const string DriverVariable = "ALSOFT_DRIVERS";

    /// <summary>
    /// Chooses the null driver when nothing on the machine can play sound. Must run before OpenAL is first
    /// used in this process (OpenAL reads its settings once). Returns whether it did.
    /// </summary>
    public static bool PrepareEnvironment()
    {
        if (!string.IsNullOrEmpty(NativeEnvironment.Get(DriverVariable))) return false; // the player chose
        if (HasSoundOutput()) return false;
        NativeEnvironment.Set(DriverVariable, "null");
        return true;
    }

    /// <summary>Whether anything OpenAL Soft could play through is present (Linux; other systems are assumed to have one).</summary>
    public static bool HasSoundOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            if (Directory.Exists("/dev/snd")
                && Directory.EnumerateFiles("/dev/snd", "pcmC*D*p").Any()) return true; // ALSA playback devices
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return File.Exists("/dev/dsp");
    }

    /// <summary>
    /// The audio backend for the window: MonoGame's when OpenAL starts, else the silent one. Call
    /// <see cref="PrepareEnvironment"/> first (the launcher does).
    /// </summary>
    public static IAudioBackend CreateBackend(bool nullDriverChosen)
    {
        try
        {
            // opens the device; throws NoAudioHardwareException when there is none
            using (var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono)) { }
            if (nullDriverChosen) Log.Info("Audio: no sound device found, sounds play silently on OpenAL's null driver");
            return new MonoGameAudioBackend();
        }
        catch (Exception ex) // NoAudioHardwareException, a missing native library, a broken driver: all mean no sound
        {
            Log.Warning($"Audio: the sound device could not be opened ({ex.GetType().Name}: {ex.Message}); sounds play silently");
            return new SilentAudioBackend();
        }
    }
}
