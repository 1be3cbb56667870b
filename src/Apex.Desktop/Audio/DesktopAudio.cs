using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop;

/// <summary>
/// Plays the engine's software mix through one Raylib audio stream (44.1 kHz, stereo, float).
/// The mix is made on the main thread at the end of each frame, where sources and transforms may be read
/// safely; Raylib's callback runs on the audio thread and would need a copy of the whole scene's sound
/// state every frame. Raylib keeps two sub-buffers per stream: whenever one has been played, a whole
/// sub-buffer of mix is handed over (a shorter one would be padded with silence, a click at 60 fps).
/// Sub-buffers of 2048 frames (46 ms) play without a gap at a steady 60 or 30 fps and let a single frame
/// run about 30 ms late before the sound drops out, for a latency of 46 to 93 ms.
/// </summary>
sealed unsafe class DesktopAudio : IRuntimeSystem, IDisposable
{
    public const int SubBufferFrames = 2048;

    /// <summary>Raylib's pan law plays a centred stream at 0.6875 of its level on each side; this undoes it.</summary>
    const float CentrePanCompensation = 1f / 0.6875f;

    readonly float[] block = new float[SubBufferFrames * 2];
    readonly AudioStream stream;

    DesktopAudio(AudioStream stream)
    {
        this.stream = stream;
        Raylib.SetAudioStreamVolume(stream, CentrePanCompensation);
        Fill();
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
                Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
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

    public void Render() => Fill();

    void Fill()
    {
        // Both sub-buffers can be free at most (after a long frame): never loop longer than that.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            AudioMixer.Render(block, AudioMixer.SampleRate);
            fixed (float* data = block) Raylib.UpdateAudioStream(stream, data, SubBufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
