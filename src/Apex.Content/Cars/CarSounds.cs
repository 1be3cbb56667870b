using Apex.Content.Bikes;
using Apex.Engine;

namespace Apex.Content.Cars;

/// <summary>The car's generated sounds: a deeper, rougher engine than a bike's; the hiss and the crash are the bikes'.</summary>
static class CarSounds
{
    static AudioClip? engine;

    public static AudioClip Engine => engine ??= Synth.AtRms(Synth.EngineLoop("Car engine", firingHz: 26f, seconds: 1f, roughness: 0.35f), SoundLevels.CarEngineRms);

    public static AudioClip Nitro => BikeSounds.Nitro;

    public static IReadOnlyList<AudioClip> Crashes => BikeSounds.Crashes;
}
