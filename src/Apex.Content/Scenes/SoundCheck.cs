using System.Numerics;
using Apex.Content.Bikes;
using Apex.Content.Cars;
using Apex.Content.Garage;
using Apex.Content.Music;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The game's sounds as a player hears them at the default settings: each moment set up with the game's own clips,
/// sources and volumes, heard from where the chase camera carries the listener, and rendered through the mixer
/// (distance and pan, the music and effects volumes under the master, the limiter). The mix bench prints every
/// reading; the balance tests hold the ones that matter against each other. Each reading starts a fresh headless
/// runtime.
/// </summary>
public static class SoundCheck
{
    /// <summary>How hard an engine works: closed throttle at a standstill, throttle open mid-gear, or at the top of a gear.</summary>
    public enum Revs { Idle, Cruise, Limiter }

    /// <summary>What was heard, how loud, and how far the mixer's limiter had to turn it down (dB, 0 when it never acted).</summary>
    public readonly record struct Reading(string Sound, Loudness Level, float LimitedDb = 0f);

    /// <summary>Cruising speed in m/s (about 80 MPH), which pulls the chase camera back a little.</summary>
    public const float CruiseSpeed = 36f;

    const float SteadySeconds = 1f;
    const int Block = 1024;

    /// <summary>Every reading the bench prints, in a stable order.</summary>
    public static IEnumerable<Reading> All()
    {
        foreach (var bike in ClassBikes())
        {
            var name = BikeCatalogue.At(bike).ResourceName;
            foreach (var revs in Enum.GetValues<Revs>()) yield return new($"engine.{name}.{revs.ToString().ToLowerInvariant()}", PlayerEngine(bike, revs));
            yield return new($"nitro.{name}", Nitro(bike));
        }
        foreach (var metres in new[] { 5f, 20f, 50f }) yield return new($"opponent.{metres:0}m", OpponentEngine(ClassBikes()[^1], metres));
        foreach (var cars in new[] { false, true })
        {
            var kind = cars ? "cars" : "bikes";
            yield return Limited($"grid.{kind}.revving", Grid(cars));
            yield return Limited($"grid.{kind}.countdown", Grid(cars, "countdown"));
            yield return Limited($"grid.{kind}.go", Grid(cars, "start", launch: true));
        }
        yield return new("car.engine", CarEngine());
        foreach (var (surface, _, _) in Surfaces()) yield return new($"skid.{surface.ToLowerInvariant()}", Skid(surface));
        foreach (var speed in new[] { 40f, 100f })
            foreach (var contacts in new[] { 1, 3 })
                yield return new($"crash.{speed:0}mph.contacts{contacts}", Crash(speed, contacts));
        yield return Limited("race.crash100mph", CrashOverRace(100f, 3));
        yield return Limited("race.crash100mph.sameclip", CrashOverRace(100f, 3, sameClip: true));
        foreach (var (name, _) in RaceCues()) yield return new($"cue.{name}", RaceCue(name));
        foreach (var name in new[] { "Button", "mainButton" }) yield return new($"menu.{name}", MenuSound(name));
        for (var i = 0; i < Songs.Race.Length; i++) yield return new($"song.{Slug(Songs.Race[i].Name)}", RaceSong(i));
        yield return new($"song.{Slug(Songs.Menu.Name)}", MenuTheme());
        yield return Limited("rider.engine.cruise", RiderView(crash: false));
        yield return Limited("rider.crash100mph", RiderView(crash: true));
        yield return Limited("race.loudest", LoudestRaceMoment());
    }

    static Reading Limited(string sound, (Loudness Level, float LimitedDb) heard) => new(sound, heard.Level, heard.LimitedDb);

    /// <summary>The first bike of each engine class (single, V-twin, four), as the garage lists them.</summary>
    public static int[] ClassBikes() =>
        [.. BikeCatalogue.Bikes.GroupBy(b => b.Voice.Firing).Select(g => g.First().Index)];

    /// <summary>The player's own engine from the chase camera, at the volume and pitch the controller settles to.</summary>
    public static Loudness PlayerEngine(int bike, Revs revs)
    {
        var speed = revs switch { Revs.Idle => 0f, Revs.Cruise => CruiseSpeed, _ => TopSpeed(bike) };
        return Hear(ChaseEar(speed), SteadySeconds, () => Engine(BikeVoices.Engine(bike), BikeTemplate.EngineSoundAt, revs));
    }

    /// <summary>An opponent cruising this many metres straight ahead of the player's camera.</summary>
    public static Loudness OpponentEngine(int bike, float metres)
    {
        var ear = ChaseEar(CruiseSpeed);
        return Hear(ear, SteadySeconds, () => Engine(BikeVoices.Engine(bike), ear + new Vector3(0f, 0f, metres), Revs.Cruise));
    }

    /// <summary>
    /// Six bikes (or cars) revving on the grid through the countdown, heard from behind the player in the fourth slot
    /// (the slots are staggered 5 m apart, a fifth of the road's width either side of its middle), with a race cue
    /// over them when <paramref name="cue"/> names one; at <paramref name="launch"/> every driven tyre spins up too.
    /// </summary>
    public static (Loudness Level, float LimitedDb) Grid(bool cars = false, string? cue = null, bool launch = false) =>
        HearLimited(cars ? CarChaseEar(0f) : ChaseEar(0f), SteadySeconds, () =>
        {
            const int playerSlot = 3;
            for (var k = 0; k < 6; k++)
            {
                var across = (k % 2 == 0 ? -2.4f : 2.4f) - (playerSlot % 2 == 0 ? -2.4f : 2.4f);
                var slot = new Vector3(across, 0f, (playerSlot - k) * RaceMarkerPlanner.GridRowGap);
                var engine = cars
                    ? Engine(CarSounds.Engine, slot + CarTemplate.EngineSoundAt, Revs.Cruise, car: true)
                    : Engine(BikeVoices.Engine(2 * k), slot + BikeTemplate.EngineSoundAt, Revs.Cruise);
                // Revving at a standstill: full throttle, the pitch of no speed.
                engine.Pitch = 1f;
                if (!launch) continue;
                if (cars)
                    foreach (var left in new[] { true, false })
                        Sliding(BikeSounds.Skid, slot + CarSetup.Default.WheelMount(front: false, left), 1f, car: true);
                else Sliding(BikeSounds.Skid, slot + BikeSetup.Default.RearWheelMount, 1f);
            }
            if (cue is not null) PlayCue(RaceManager(), cue);
        });

    /// <summary>The player's car at cruise, from the car's own chase camera; its engine is never quieter than the throttle's floor.</summary>
    public static Loudness CarEngine() =>
        Hear(CarChaseEar(CruiseSpeed), SteadySeconds, () => Engine(CarSounds.Engine, CarTemplate.EngineSoundAt, Revs.Cruise, car: true));

    /// <summary>The player's nitro burning at full swell, over no engine.</summary>
    public static Loudness Nitro(int bike) => Hear(ChaseEar(CruiseSpeed), SteadySeconds, () => NitroBurning(bike));

    /// <summary>
    /// The player's rear tyre sliding on a ground of the surface table: on the road a hard slide (the wheel's
    /// volume reaches its top once the slips add up to a half), off the road the wheel's steady half volume.
    /// </summary>
    public static Loudness Skid(string surface)
    {
        var (_, clip, type) = Surfaces().Single(s => s.Name == surface);
        return Hear(ChaseEar(CruiseSpeed), SteadySeconds,
            () => Sliding(clip, BikeSetup.Default.RearWheelMount, type == SurfaceManager.SurfaceType.OffRoad ? 0.5f : 1f));
    }

    /// <summary>The player's bike hitting something at <paramref name="mph"/> with this many contact points, as the controller plays it.</summary>
    public static Loudness Crash(float mph, int contacts) => Hear(ChaseEar(mph / 2.237f), 1f, () => CrashSounds(RaceManager(), mph, contacts));

    /// <summary>The player crashing at <paramref name="mph"/> while cruising, over the loudest stretch of the loudest race theme.</summary>
    public static (Loudness Level, float LimitedDb) CrashOverRace(float mph, int contacts, bool sameClip = false) =>
        HearLimited(ChaseEar(mph / 2.237f), 1f, () =>
        {
            var sounds = RaceManager();
            LoudestMusic(sounds);
            Engine(BikeVoices.Engine(ClassBikes()[0]), BikeTemplate.EngineSoundAt, Revs.Cruise);
            CrashSounds(sounds, mph, contacts, sameClip);
        });

    /// <summary>
    /// From the rider's own eyes (the first-person view carries the listener there): the engine at cruise under the
    /// seat, and with <paramref name="crash"/> a 100 MPH crash with three contact points a metre ahead.
    /// </summary>
    public static (Loudness Level, float LimitedDb) RiderView(bool crash)
    {
        var bike = ClassBikes()[0];
        var eye = new BikeModel(BikeCatalogue.At(bike).Setup, BikeCatalogue.At(bike).Style).EyePosition;
        return HearLimited(eye, 1f, () =>
        {
            var sounds = RaceManager();
            LoudestMusic(sounds);
            Engine(BikeVoices.Engine(bike), BikeTemplate.EngineSoundAt, Revs.Cruise);
            if (crash) CrashSounds(sounds, 100f, 3);
        });
    }

    /// <summary>One of the race's flat cues: a default sound ("countdown", "start", "checkpoint", "speedtrap") or a named one.</summary>
    public static Loudness RaceCue(string name) => Hear(ChaseEar(0f), 1.5f, () => PlayCue(RaceManager(), name));

    static void PlayCue(SoundManager sounds, string name)
    {
        var cue = RaceCues().Single(c => c.Name == name).Clip(sounds);
        if (cue is not null) sounds.PlayDefaultSound(cue);
        else sounds.PlaySound(name, true);
    }

    /// <summary>A menu button's sound, as the menu plays it.</summary>
    public static Loudness MenuSound(string name) => Hear(Vector3.Zero, 0.5f, () => MenuManager().PlaySound(name, true));

    /// <summary>A race theme from start to end at the race's music volume.</summary>
    public static Loudness RaceSong(int index) => Hear(Vector3.Zero, Songs.Race[index].Length, () => Music(RaceManager(), index, 0f));

    /// <summary>The menu theme from start to end at the menu's music volume.</summary>
    public static Loudness MenuTheme() => Hear(Vector3.Zero, Songs.Menu.Length, () => Music(MenuManager(), 0, 0f));

    /// <summary>
    /// The loudest moment a race can have: the player at the limiter with nitro and both tyres sliding, five
    /// opponents at full throttle close around, the player crashing at 100 MPH with three contact points that drew
    /// the same crash sound, over the loudest stretch of the loudest race theme.
    /// </summary>
    public static (Loudness Level, float LimitedDb) LoudestRaceMoment()
    {
        var bikes = ClassBikes();
        return HearLimited(ChaseEar(TopSpeed(bikes[^1])), 1f, () =>
        {
            var sounds = RaceManager();
            LoudestMusic(sounds);
            Engine(BikeVoices.Engine(bikes[^1]), BikeTemplate.EngineSoundAt, Revs.Limiter);
            NitroBurning(bikes[^1]);
            Sliding(BikeSounds.Skid, BikeSetup.Default.FrontWheelMount, 1f);
            Sliding(BikeSounds.Skid, BikeSetup.Default.RearWheelMount, 1f);
            // A pack round the player, two beside and three between it and the camera, each on a bike of its own,
            // near the top of its gear.
            Vector3[] around = [new(-2.5f, 0f, 1f), new(2.5f, 0f, 1f), new(-2f, 0f, -4f), new(2f, 0f, -4f), new(0f, 0f, -6f)];
            for (var i = 0; i < around.Length; i++)
            {
                var engine = Engine(BikeVoices.Engine(2 * i + 1), around[i] + BikeTemplate.EngineSoundAt, Revs.Limiter);
                engine.Pitch -= 0.04f * i;
            }
            CrashSounds(sounds, 100f, 3, sameClip: true);
        });
    }

    /// <summary>Where the chase camera hears from behind a bike at the origin heading +z, riding at <paramref name="speed"/> m/s.</summary>
    public static Vector3 ChaseEar(float speed)
    {
        var chase = ChaseCamera();
        return new Vector3(0f, chase.height, -(chase.distance + speed * chase.distanceMultiplier));
    }

    /// <summary>The same behind the player's car, whose chase camera sits further back and higher.</summary>
    public static Vector3 CarChaseEar(float speed)
    {
        var chase = ChaseCamera();
        CarTemplate.FitChaseCamera(chase);
        return new Vector3(0f, chase.height, -(chase.distance + speed * chase.distanceMultiplier));
    }

    /// <summary>The chase camera's designed distances, read from a camera as the race makes it.</summary>
    static PlayerCamera ChaseCamera()
    {
        var o = new SceneObject("Chase camera");
        o.SetActive(false);
        return o.AddComponent<PlayerCamera>();
    }

    static float TopSpeed(int bike) => BikeCatalogue.At(bike).BikeMaxSpeed / 2.237f;

    /// <summary>
    /// An engine loop as the controller drives it: pitch from 1 at rest to 2 at the top of a gear; volume |throttle|
    /// + 0.2 held to [0.1, 0.6] on a bike, |throttle| + 0.75 on a car (which the source holds to 1).
    /// </summary>
    static AudioSource Engine(AudioClip clip, Vector3 at, Revs revs, bool car = false)
    {
        var engine = Loop(clip, at);
        var throttle = revs == Revs.Idle ? 0f : 1f;
        engine.Volume = car ? throttle + 0.75f : Math.Clamp(throttle + 0.2f, 0.1f, 0.6f);
        engine.Pitch = revs switch { Revs.Idle => 1f, Revs.Cruise => 1.5f, _ => 2f };
        return engine;
    }

    /// <summary>The nitro burning at full swell: the controller takes its hiss to volume 1 and pitch 1.5.</summary>
    static void NitroBurning(int bike)
    {
        var nitro = Loop(BikeVoices.Nitro(bike), BikeTemplate.NitroSoundAt);
        nitro.Volume = 1f;
        nitro.Pitch = 1.5f;
    }

    /// <summary>A wheel's skid loop on the template's source, set up and turned up as the wheel does it.</summary>
    static void Sliding(AudioClip clip, Vector3 wheelAt, float volume, bool car = false)
    {
        var wheel = new SceneObject("Wheel");
        wheel.Transform.Position = wheelAt;
        var skid = car ? CarTemplate.SkidSource(wheel) : BikeTemplate.SkidSource(wheel);
        skid.SpatialBlend = 1f;
        skid.Loop = true;
        skid.Clip = clip;
        skid.Volume = volume;
        skid.Play();
    }

    /// <summary>An engine's or nitro's loop on a source as the templates make them, set up as the controller sets it up.</summary>
    static AudioSource Loop(AudioClip clip, Vector3 at)
    {
        var source = BikeTemplate.EngineSource(new SceneObject(clip.Name), Vector3.Zero);
        source.Transform.Position = at;
        VehicleEffects.SetUpLoop(source, clip);
        source.Play();
        return source;
    }

    /// <summary>
    /// One crash sound per contact point near the front wheel, as the controller plays them. The controller picks each
    /// at random: <paramref name="sameClip"/> takes the loudest draw, one clip for every contact, adding up in step.
    /// </summary>
    static void CrashSounds(SoundManager sounds, float mph, int contacts, bool sameClip = false)
    {
        var clips = BikeSounds.Crashes;
        for (var i = 0; i < contacts; i++)
            sounds.PlayClip(clips[sameClip ? 0 : i % clips.Count], new Vector3(0.3f + 0.1f * i, 0.5f, 0.9f), VehicleEffects.CrashVolume(mph), 1f);
    }

    static void Music(SoundManager sounds, int index, float startSeconds)
    {
        var track = sounds.backgroundMusic[index];
        sounds.backgroundMusic = [track];
        sounds.StartMusic();
        sounds.bgmAudio!.Volume = sounds.musicVolume;
        sounds.bgmAudio.Time = startSeconds;
    }

    /// <summary>The race theme with the loudest short-term window, from the start of that window.</summary>
    static void LoudestMusic(SoundManager sounds)
    {
        var windows = sounds.backgroundMusic.Select(LoudestWindow).ToArray();
        var loudest = Array.IndexOf(windows, windows.MaxBy(w => w.Energy));
        Music(sounds, loudest, windows[loudest].Start);
    }

    static SoundManager RaceManager() => Manager(RaceSounds.Fill);

    static SoundManager MenuManager() => Manager(MenuSounds.Fill);

    static SoundManager Manager(Action<SoundManager> fill)
    {
        var holder = new SceneObject("Sound manager");
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        var sounds = holder.AddComponent<SoundManager>();
        sounds.musicStart = SoundManager.MusicStart.AfterCountdown;
        fill(sounds);
        holder.SetActive(true);
        return sounds;
    }

    /// <summary>The four default cues by short name, and the race's named sounds (no default clip).</summary>
    static (string Name, Func<SoundManager, AudioClip?> Clip)[] RaceCues() =>
    [
        ("countdown", s => s.defaultSounds.countdownSound),
        ("start", s => s.defaultSounds.startRaceSound),
        ("checkpoint", s => s.defaultSounds.checkpointSound),
        ("speedtrap", s => s.defaultSounds.speedTrapSound),
        ("winSound", _ => null),
        ("failsound", _ => null),
        ("SelectionSound", _ => null),
    ];

    /// <summary>The rows of the race's surface table: each ground's name, skid clip and kind.</summary>
    static (string Name, AudioClip Clip, SurfaceManager.SurfaceType Type)[] Surfaces()
    {
        _ = new HeadlessHost(recordSounds: false);
        return [.. GroundSurfaces.Build().physicMaterialSurface.Select(r => (r.surfaceName, r.skidSound!, r.surfaceType))];
    }

    /// <summary>Where a clip's loudest short-term window starts, seconds, and its mean energy there.</summary>
    static (float Start, double Energy) LoudestWindow(AudioClip clip)
    {
        var samples = clip.Samples;
        var window = (int)(Loudness.WindowSeconds * clip.SampleRate) * clip.Channels;
        var sum = 0.0;
        var best = (Start: 0, Energy: 0.0);
        for (var i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
            if (i >= window) sum -= samples[i - window] * (double)samples[i - window];
            if (i >= window - 1 && sum > best.Energy) best = (i - window + 1, sum);
        }
        return (best.Start / clip.Channels / (float)clip.SampleRate, best.Energy / window);
    }

    static string Slug(string name) => name.Replace(" ", string.Empty).ToLowerInvariant();

    /// <summary>A fresh runtime with the listener at <paramref name="ear"/> facing +z, the sounds <paramref name="setUp"/> starts, mixed as a device would take them.</summary>
    static Loudness Hear(Vector3 ear, float seconds, Action setUp) => HearLimited(ear, seconds, setUp).Level;

    static (Loudness Level, float LimitedDb) HearLimited(Vector3 ear, float seconds, Action setUp)
    {
        _ = new HeadlessHost(recordSounds: false);
        var ears = new SceneObject("AudioListener");
        ears.Transform.Position = ear;
        ears.AddComponent<AudioListener>();
        setUp();
        var mix = new float[(int)(seconds * AudioMixer.SampleRate) * 2];
        var lowestGain = 1f;
        for (var at = 0; at < mix.Length; at += 2 * Block)
        {
            AudioMixer.Render(mix.AsSpan(at, Math.Min(2 * Block, mix.Length - at)));
            lowestGain = Math.Min(lowestGain, AudioMixer.LimiterGain);
        }
        return (Loudness.Of(mix), Loudness.Db(1f / lowestGain));
    }
}
