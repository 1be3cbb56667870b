using Apex.Engine;

namespace Apex.Content.Garage;

/// <summary>Each bike's engine loop and nitro hiss, generated from its <see cref="EngineVoice"/> once and kept.</summary>
public static class BikeVoices
{
    static readonly Dictionary<int, (AudioClip Engine, AudioClip Nitro)> made = [];

    public static AudioClip Engine(int bike) => Of(bike).Engine;

    public static AudioClip Nitro(int bike) => Of(bike).Nitro;

    static (AudioClip Engine, AudioClip Nitro) Of(int bike)
    {
        if (made.TryGetValue(bike, out var clips)) return clips;
        var entry = BikeCatalogue.At(bike);
        var voice = entry.Voice;
        // Half a second loops seamlessly and costs half the making of a longer loop; the race makes all twelve.
        // Made to one RMS, not one peak: a thumping single would otherwise sound quieter than a smooth four.
        var engine = Synth.AtRms(Synth.EngineLoop(entry.Name + " engine", firingHz: voice.FiringHz, seconds: 0.5f,
            roughness: voice.Roughness, seed: 11 + bike, firing: voice.Firing), SoundLevels.EngineRms);
        var nitro = Synth.AtRms(Synth.Noise(entry.Name + " nitro", 1f, brightness: voice.NitroBrightness, seed: 31 + bike), SoundLevels.NitroRms);
        return made[bike] = (engine, nitro);
    }
}
