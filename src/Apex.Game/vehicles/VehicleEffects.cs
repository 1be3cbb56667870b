using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>What the motorbike and the car do alike: engine and nitro loops, nitro flames, the slipstream ray and crash sounds.</summary>
public static class VehicleEffects
{
    /// <summary>A looping 3D source that can be heard from a few metres on.</summary>
    public static void SetUpLoop(AudioSource? source, AudioClip? clip)
    {
        if (source is null) return;
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
    }

    /// <summary>The flames only show through explicit emission while nitro burns.</summary>
    public static void PrepareNitroFlames(SceneObject? nitroGroup)
    {
        if (nitroGroup is null) return;
        nitroGroup.SetActive(true);
        foreach (var flame in nitroGroup.Transform.Children)
            if (flame.SceneObject.GetComponent<ParticleSystem>() is { } particles) particles.EmissionEnabled = false;
    }

    /// <summary>Nitro burning: the hiss swells and rises, and each flame emits one particle a step.</summary>
    public static void NitroBurning(AudioSource? nitroAudioSource, SceneObject? nitroGroup, float dt)
    {
        if (nitroAudioSource is { } source)
        {
            if (!source.IsPlaying) source.Play();
            source.Volume = Mathx.Lerp(source.Volume, 1f, 2f * dt);
            source.Pitch = Mathx.Lerp(source.Pitch, 1.5f, 2f * dt);
        }
        if (nitroGroup is null) return;
        var flames = nitroGroup.Transform;
        for (var i = 0; i < flames.ChildCount; i++) flames.GetChild(i).SceneObject.GetComponent<ParticleSystem>()?.Emit(1);
    }

    /// <summary>Nitro not burning: the hiss fades out.</summary>
    public static void NitroQuiet(AudioSource? nitroAudioSource, float dt)
    {
        if (nitroAudioSource is not { } source) return;
        source.Volume = Mathx.Lerp(source.Volume, 0f, 2f * dt);
        source.Pitch = Mathx.Lerp(source.Pitch, 1f, 2f * dt);
    }

    /// <summary>True when the first thing on the ray ahead is another racer, whose wake pulls.</summary>
    public static bool RacerAhead(RigidBody self, Vector3 origin, Vector3 forward, float length)
    {
        // Racers are moving bodies: look among those first, then make sure nothing static stands nearer.
        // The walk over the ground is the dear part of a ray.
        if (!Physics.RaycastBodies(origin, forward, out var ahead, length, Layers.Everything, self)) return false;
        if (Physics.Raycast(origin, forward, out _, ahead.Distance, Layers.Everything, self)) return false;
        if (ahead.Collider.SceneObject.Layer == Layers.IgnoreCollision) return false;
        return ahead.Transform.Root.SceneObject.GetComponent<Statistics>() is not null;
    }

    /// <summary>Volume of a crash sound at a speed: silent up to 5, full from 100.</summary>
    public static float CrashVolume(float speed) => Mathx.Clamp01((speed - 5f) / 95f);

    /// <summary>One crash sound per contact point of a hit of 5 m/s or more, louder the faster the vehicle goes.</summary>
    public static void PlayCrashSounds(Collision collision, List<AudioClip> crashSounds, float speed)
    {
        if (collision.RelativeVelocity.Length() < 5f) return;
        if (SoundManager.instance is not { } sounds || crashSounds.Count == 0) return;
        var volume = CrashVolume(speed);
        var random = Runtime.ActiveScene.Random;
        foreach (var contact in collision.Contacts)
            sounds.PlayClip(crashSounds[random.Range(0, crashSounds.Count)], contact.Point, volume, 1f);
    }
}
