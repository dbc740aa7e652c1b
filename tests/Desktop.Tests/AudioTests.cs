/*
 * Plays synthesized tones through the desktop audio backend and watches the voices it returns.
 * Tone builds a WAV in memory, the playback tests start voices from it, and WaitUntil polls until
 * one stops by itself. Each backend is disposed at the end of its test. The tests need the fixture
 * to have chosen the null driver first, and one reads that choice back from the native
 * environment.
 */
using System.Diagnostics;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Desktop.Audio;

namespace TwistEndings.Desktop.Tests;

/// <summary>
/// Sounds on OpenAL's null driver (the fixture sets it before OpenAL starts): real voices that play at their
/// real pace without a sound card. Waiting for a clip to end needs the wall clock, so the clip is short and
/// the wait generous.
/// </summary>
[Collection(DesktopCollection.Name)]
public class AudioTests
{
    public AudioTests(DesktopFixture fixture) => _ = fixture;

    private static AudioClip Tone(double seconds)
    {
        const int rate = 22050;
        // 0.2 s at 22050 Hz gives 4410 samples, or 8820 bytes, since each is a 16-bit mono value.
        var samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            // The u8 literals are written as raw bytes; a string would get a length prefix and
            // break the header. The RIFF size counts what follows it: 36 bytes of headers plus the
            // samples.
            w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(samples * 2);
            for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        }
        return TwistEndings.Runtime.WavReader.Read("test/tone", ms.ToArray());
    }

    private static bool WaitUntil(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(10);
        }
        // One last check, so a condition that came true during the final sleep still counts.
        return condition();
    }

    [Fact]
    public void A_clip_plays_on_the_null_driver_and_stops_after_its_length()
    {
        var backend = Assert.IsType<MonoGameAudioBackend>(DesktopAudio.CreateBackend(nullDriverChosen: true));
        using (backend)
        {
            var clip = Tone(0.2);
            var voice = backend.Play(clip, 0.8f, loop: false);
            Assert.True(voice.IsPlaying);
            Assert.Equal(0.8f, voice.Volume, 3);
            Assert.True(WaitUntil(() => !voice.IsPlaying, 5), "the 0.2 s clip was still playing after 5 s");
            backend.Update(0);
            Assert.Equal(0, backend.ActiveVoices);
        }
    }

    [Fact]
    public void A_looping_voice_keeps_playing_past_its_length_until_stopped()
    {
        using var backend = Assert.IsType<MonoGameAudioBackend>(DesktopAudio.CreateBackend(nullDriverChosen: true));
        var clip = Tone(0.1);
        var music = backend.Play(clip, 1f, loop: true);
        // Started after the looping voice on the same clip, so its end shows that the loop has
        // outlasted one clip length.
        var once = backend.Play(clip, 1f, loop: false);
        Assert.True(WaitUntil(() => !once.IsPlaying, 5));
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
        backend.Update(0);
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void A_driver_chosen_by_the_player_is_left_alone_and_native_code_sees_our_variables()
    {
        Assert.Equal("null", TwistEndings.Runtime.Desktop.SdlInterop.NativeEnvironment.Get(DesktopAudio.DriverVariable));
        Assert.False(DesktopAudio.PrepareEnvironment()); // already set (by the fixture): untouched
        // A non-ASCII value also checks that the text encoding survives the round trip through
        // native code.
        TwistEndings.Runtime.Desktop.SdlInterop.NativeEnvironment.Set("TWIST_TEST_VARIABLE", "值");
        Assert.Equal("值", TwistEndings.Runtime.Desktop.SdlInterop.NativeEnvironment.Get("TWIST_TEST_VARIABLE"));
    }

    [Fact]
    public void Muting_silences_every_voice_and_unmuting_restores_the_volume()
    {
        using var backend = Assert.IsType<MonoGameAudioBackend>(DesktopAudio.CreateBackend(nullDriverChosen: true));
        backend.Muted = true;
        Assert.Equal(0f, Microsoft.Xna.Framework.Audio.SoundEffect.MasterVolume);
        // MasterVolume is static and shared by the whole process, so unmuting also leaves it at
        // full for later tests.
        backend.Muted = false;
        Assert.Equal(1f, Microsoft.Xna.Framework.Audio.SoundEffect.MasterVolume);
    }
}
