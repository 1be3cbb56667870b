using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop;

/// <summary>
/// Plays the engine's software mix through one Raylib audio stream (44.1 kHz, stereo, float).
/// Raylib asks for sound on its audio thread through the stream's callback, exactly as many frames as the
/// device needs, and the mixer fills them from the gains the main thread works out each frame. Mixing on
/// the main thread instead would tie the sound to the frame rate: with Raylib's two sub-buffers it drops
/// out whenever one frame runs about 30 ms late, and adds 46 to 93 ms of latency; this way a slow frame
/// only holds the last volumes and positions a little longer, and the latency is the device's.
/// </summary>
sealed unsafe class DesktopAudio : IRuntimeSystem, IDisposable
{
    /// <summary>Raylib's pan law plays a centred stream at 0.6875 of its level on each side; this undoes it.</summary>
    const float CentrePanCompensation = 1f / 0.6875f;

    static string? failure;
    readonly AudioStream stream;
    bool failureReported;

    DesktopAudio(AudioStream stream)
    {
        this.stream = stream;
        Raylib.SetAudioStreamVolume(stream, CentrePanCompensation);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>The real device, or, without one, a silent backend that keeps sounds running in time.</summary>
    public static IRuntimeSystem Open()
    {
        if (DeviceMayExist())
        {
            // Raylib and the sound libraries under it report a missing device at length; one line of ours says it.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
                if (Raylib.IsAudioStreamValid(stream)) return new DesktopAudio(stream);
                Raylib.CloseAudioDevice();
                Log.Info("The audio device refused a stereo stream; the game runs silent");
                return new SilentAudio(record: false);
            }
        }
        Log.Info("No audio device found; the game runs silent");
        return new SilentAudio(record: false);
    }

    /// <summary>
    /// On Linux, a sound server's socket or an ALSA playback device; without either, opening the device
    /// only fills the terminal with the sound library's complaints. Elsewhere, always worth a try.
    /// </summary>
    static bool DeviceMayExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any();
    }

    public void Render()
    {
        AudioMixer.UpdateSpatial();
        if (failure is { } message && !failureReported)
        {
            failureReported = true;
            Log.Error("Mixing sound failed; the game goes on silent: " + message);
        }
    }

    /// <summary>Raylib's audio thread wants <paramref name="frames"/> stereo float frames.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var stereo = new Span<float>(buffer, (int)frames * 2);
        if (failure is not null) { stereo.Clear(); return; }
        try
        {
            AudioMixer.MixBlock(stereo, AudioMixer.SampleRate);
        }
        catch (Exception e)
        {
            // Nothing may escape into native code; the main thread reports it.
            stereo.Clear();
            failure = e.Message;
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
