/*
 * Creates the two button clips on first use, keeps them in static fields for later callers, and
 * hands them with the menu song to a SoundManager. MenuScene calls Fill while the manager's object
 * is inactive, so the tables are set before activation.
 */
using Apex.Content.Music;
using Apex.Engine;

namespace Apex.Content;

/// <summary>The menu scene's sounds: the two button sounds and the menu theme.</summary>
static class MenuSounds
{
    static AudioClip? button, mainButton;

    public static AudioClip ButtonClick => button ??= Synth.Tone("Button", 880f, 0.08f, Waveform.Triangle, 0.6f, Envelope.Pluck(0.08f));

    public static AudioClip MainButton => mainButton ??= Synth.Sweep("mainButton", 440f, 990f, 0.16f, Waveform.Square, 0.4f, Envelope.Pluck(0.16f));

    public static void Fill(SoundManager sounds)
    {
        sounds.additionalGameSounds =
        [
            new() { soundName = "Button", sound = ButtonClick },
            new() { soundName = "mainButton", sound = MainButton },
        ];
        sounds.backgroundMusic = [Songs.Menu];
        sounds.musicVolume = 0.35f;
    }
}
