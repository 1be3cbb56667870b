using Apex.Content.Music;
using Apex.Engine;

namespace Apex.Content;

/// <summary>The race scene's sounds, made with the synthesiser: named effects, the four race cues and the race themes.</summary>
static class RaceSounds
{
    public static void Fill(SoundManager sounds)
    {
        // The beeps hold their note rather than dying away at once: as loud to the ear over a revving grid, with lower peaks.
        sounds.defaultSounds.countdownSound = Synth.Tone("Countdown beep", 660f, 0.25f, Waveform.Square, 0.6f, new Envelope(0.005f, 0.05f, 0.7f, 0.08f));
        sounds.defaultSounds.startRaceSound = Synth.Tone("Start beep", 1320f, 0.6f, Waveform.Square, 0.5f, new Envelope(0.005f, 0.1f, 0.6f, 0.3f));
        sounds.defaultSounds.checkpointSound = Synth.Melody("Checkpoint", "E5:0.5 A5", 0.12f, Waveform.Sine, 0.63f);
        sounds.defaultSounds.speedTrapSound = Synth.Sweep("Speed trap", 400f, 1600f, 0.35f, Waveform.Triangle, 0.35f);
        Add(sounds, "winSound", Synth.Melody("winSound", "C5:0.5 E5:0.5 G5:0.5 C6:2", 0.15f, Waveform.Triangle, 0.53f));
        Add(sounds, "failsound", Synth.Melody("failsound", "G4:0.5 Eb4:0.5 C4:2", 0.2f, Waveform.Triangle, 0.45f));
        Add(sounds, "SelectionSound", Synth.Tone("SelectionSound", 880f, 0.12f, Waveform.Sine, 0.5f, Envelope.Pluck(0.12f)));
        sounds.backgroundMusic = [.. Songs.Race];
    }

    static void Add(SoundManager sounds, string name, AudioClip clip) =>
        sounds.additionalGameSounds.Add(new SoundManager.AdditionalGameSounds { soundName = name, sound = clip });
}
