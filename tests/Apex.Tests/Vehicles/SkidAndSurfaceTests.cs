/*
 * Tests the marks, particles, sound and grip that follow from what a tyre does on its ground.
 * SkidmarkTests feeds sections straight into a Skidmark and inspects its arrays, while
 * WheelSurfaceTests rides a bike from BikeFixture over a chosen floor and reads what its wheels
 * produced. In both, the index that one section returns is passed on to the next, which is how a
 * streak is chained; -1 stands for no predecessor. Results appear only after the host has been
 * stepped.
 */
using System.Numerics;
using Apex;
using Apex.Engine;

namespace Apex.Tests.Vehicles;

public class SkidmarkTests
{
    /// <summary>
    /// Steps once after creating the component, so it has been set up before a test adds any
    /// section.
    /// </summary>
    static (HeadlessHost Host, Skidmark Marks) Marks()
    {
        var host = new HeadlessHost();
        var marks = BikeFixture.Make<Skidmark>("Skidmarks");
        host.Step();
        return (host, marks);
    }

    /// <summary>
    /// Places a section on the Z axis with an upward normal. Passing -1 as last starts a streak;
    /// otherwise pass the index returned by the previous call.
    /// </summary>
    static int Add(Skidmark marks, float z, int last, float intensity = 0.5f) => marks.AddSkidMark(new Vector3(0f, 0f, z), Vector3.UnitY, intensity, last);

    [Fact]
    public void A_streak_draws_a_quad_from_its_second_section_and_skips_sections_closer_than_1_m()
    {
        var (host, marks) = Marks();
        var first = Add(marks, 0f, -1);
        var mesh = marks.GetComponent<MeshFilter>()!.Mesh!;
        host.Step();
        // A first section has nothing to join to, so its triangle indices are all zero and draw
        // nothing.
        Assert.DoesNotContain(marks.triangles, i => i != 0);

        // Returning the old index lets the caller go on chaining from the same section until the
        // wheel has moved far enough.
        Assert.Equal(first, Add(marks, 0.5f, first));      // too close: nothing added
        Assert.Equal(1, marks.markIndex);
        var second = Add(marks, 2f, first);
        host.Step();

        Assert.Equal(1, second);
        // Each section owns four vertices and six triangle indices, so section 1 has vertices 4 to
        // 7 and indices 6 to 11. Vertices 4 and 5 lie at the previous section and 6 and 7 at its
        // own, so a quad needs no vertices of another section.
        Assert.Equal([4, 6, 5, 6, 7, 5], marks.triangles[6..12]);
        // The mesh holds the very array that the component writes to, not a copy of it.
        Assert.Same(marks.vertices, mesh.Vertices);
        // A 0.35 m band across the direction of travel, just above the ground; the first section takes the same edges.
        Assert.Equal(new Vector3(-0.175f, 0.02f, 0f), marks.vertices[4]);
        Assert.Equal(new Vector3(0.175f, 0.02f, 2f), marks.vertices[7]);
        // Half intensity is 0.5 x 255 = 127.5, cut down to 127, and goes into the alpha of a black
        // vertex.
        Assert.Equal(new Color32(0, 0, 0, 127), marks.colors[4]);
        // The bounds are fixed and huge instead of fitted to this 2 m streak, so they needn't be
        // worked out again as marks are added.
        Assert.Equal(new Vector3(10000f), mesh.Bounds.Size);
    }

    [Theory]
    [InlineData(2f, 255)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 127)]
    [InlineData(0f, 0)]
    public void Intensity_is_kept_as_a_byte_and_capped_at_full(float intensity, byte stored)
    {
        var (_, marks) = Marks();
        // Zero is accepted and gets a real index, unlike a negative value. Above one it is capped
        // before scaling, so 2 can't overflow the byte.
        var index = Add(marks, 0f, -1, intensity);
        Assert.Equal(stored, marks.skidmarks[index].Intensity);
    }

    [Fact]
    public void A_negative_intensity_adds_nothing()
    {
        var (_, marks) = Marks();
        Assert.Equal(-1, Add(marks, 0f, -1, -0.1f));
        Assert.Equal(0, marks.markIndex);
    }

    [Fact]
    public void A_section_far_from_the_one_it_continues_starts_a_streak_of_its_own()
    {
        var (_, marks) = Marks();
        var first = Add(marks, 0f, -1);
        // 3 m still continues the streak; the 40 m jump below doesn't, although it too is given a
        // valid previous index.
        var second = Add(marks, 3f, first);
        // A respawn carries the wheel 40 m on: no quad across the gap.
        var third = Add(marks, 43f, second);
        Assert.Equal(first, marks.skidmarks[second].LastIndex);
        Assert.Equal(-1, marks.skidmarks[third].LastIndex);
        // The third section has index 2, so its triangle slots are 12 to 17. They stay at zero,
        // which leaves the gap undrawn.
        Assert.DoesNotContain(marks.triangles[(third * 6)..(third * 6 + 6)], i => i != 0);
    }

    [Fact]
    public void The_ring_reuses_the_oldest_section_and_clearing_keeps_its_place()
    {
        var (_, marks) = Marks();
        var last = -1;
        // The 2 m spacing is above the 1 m minimum, so each call really adds a section and the
        // ring is exactly full afterwards.
        for (var i = 0; i < Skidmark.MAX_MARKS; i++) last = Add(marks, i * 2f, last);
        Assert.Equal(Skidmark.MAX_MARKS - 1, last);
        Assert.Equal(0, Add(marks, 5000f, -1));
        Assert.Equal(new Vector3(0f, 0.02f, 5000f), marks.skidmarks[0].Pos);

        marks.ClearSkidmarks();
        Assert.All(marks.vertices, v => Assert.Equal(Vector3.Zero, v));
        // Section 0 was written just before the clearing, so the next index is 1: clearing wipes
        // the drawing but doesn't rewind the counter.
        Assert.Equal(1, Add(marks, 6000f, -1));
    }
}

public class WheelSurfaceTests
{
    /// <summary>
    /// The same objects serve as floor material and in the surface rows, so the ground under a
    /// wheel can be matched to its row.
    /// </summary>
    static readonly PhysicMaterial Grass = new("Grass"), Asphalt = new("Asphalt");

    /// <summary>The bike on a floor of <paramref name="ground"/> with the asphalt and grass rows, smoke and dirt sharing nothing.</summary>
    static BikeFixture OnGround(PhysicMaterial ground, SceneObject? sharedParticle = null, bool inRace = true, float frameTime = HeadlessHost.DefaultFrameTime) =>
        new(floorMaterial: ground, inRace: inRace, frameTime: frameTime, scene: () =>
        {
            BikeFixture.Make<Skidmark>("Skidmarks");
            // Only the asphalt row sets allowSkidmark, and only the grass row is set to OffRoad.
            // Given a sharedParticle, both rows refer to the same template object.
            BikeFixture.Make<SurfaceManager>("Surfaces", s =>
            {
                s.physicMaterialSurface.Add(new SurfaceManager.PhysicMaterialSurface
                {
                    surfaceName = "Asphalt", physicMaterial = Asphalt, allowSkidmark = true, skidParticle = sharedParticle ?? Particle("Smoke"),
                });
                s.physicMaterialSurface.Add(new SurfaceManager.PhysicMaterialSurface
                {
                    surfaceName = "Grass", physicMaterial = Grass, surfaceType = SurfaceManager.SurfaceType.OffRoad, skidParticle = sharedParticle ?? Particle("Dirt"),
                });
            });
        });

    /// <summary>
    /// Left inactive because it serves only as a template; the wheels emit from their own clones.
    /// </summary>
    static SceneObject Particle(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<ParticleSystem>();
        return o;
    }

    /// <summary>
    /// Looks up the rear wheel's clone by its name. A row whose particle was never instantiated
    /// makes this throw instead of passing unnoticed.
    /// </summary>
    static ParticleSystem Instance(BikeFixture f, string name) =>
        f.Bike.rearWheelCollider!.Transform.Find(name + "(Clone)")!.SceneObject.GetComponent<ParticleSystem>()!;

    /// <summary>
    /// The two speeds lie on either side of the 5 m/s threshold.
    /// </summary>
    [Theory]
    [InlineData(5.1f, true)]
    [InlineData(4.5f, false)]
    public void Off_road_ground_throws_dirt_above_5_m_s_without_any_slip(float speed, bool emits)
    {
        // Outside a race the bike reports no slip at all: only the ground can make the wheel emit.
        var f = OnGround(Grass, inRace: false);
        var dirt = Instance(f, "Dirt");
        // Drops particles left from setting up the fixture, so the count below comes from the one
        // frame stepped here.
        dirt.Clear();
        f.Body.Velocity = new Vector3(0f, 0f, speed);
        f.Host.Step();
        Assert.Equal(emits, dirt.ParticleCount > 0);
        Assert.Equal(0, Instance(f, "Smoke").ParticleCount);
    }

    [Fact]
    public void A_locked_wheel_on_asphalt_lays_a_streak_of_marks()
    {
        var f = OnGround(Asphalt).Go();
        var marks = SceneObject.FindComponent<Skidmark>()!;
        f.Body.Velocity = new Vector3(0f, 0f, 20f);
        f.Bike.brakeInput = 1f;
        f.Host.RunSeconds(1f);
        Assert.True(marks.markIndex > 5, $"{marks.markIndex} sections");
        // Taking the first markIndex entries gives the marks in order only while the ring hasn't
        // wrapped, which holds for a one-second stop.
        var sections = marks.skidmarks.Take(marks.markIndex).ToList();
        var continued = sections.Where(s => s.LastIndex != -1).ToList();
        // Some sections may start a streak, but more than half must continue one, or the marks
        // would be loose spots.
        Assert.True(continued.Count > sections.Count / 2);
        Assert.All(continued, s => Assert.True(Vector3.Distance(s.Pos, marks.skidmarks[s.LastIndex].Pos) >= Skidmark.MIN_DISTANCE));
    }

    [Fact]
    public void Carving_a_bend_at_speed_lays_no_mark_though_the_steered_tyre_slips()
    {
        var f = OnGround(Asphalt).Go();
        var marks = SceneObject.FindComponent<Skidmark>()!;
        f.Body.Velocity = new Vector3(0f, 0f, 40f);
        f.Bike.motorInput = 0.5f;
        f.Host.RunSeconds(1f);
        // Taken after a second of riding straight, so marks from settling down don't count against
        // the bend.
        var before = marks.markIndex;
        f.Bike.steerInput = 1f;
        var frontSlip = 0f;
        for (var frame = 0; frame < 240; frame++)
        {
            f.Host.Step();
            f.Bike.frontWheelCollider!.GetGroundHit(out var front);
            // Keeps the peak over the bend's 240 frames, since the slip needs to pass the limit
            // only once to prove the point.
            frontSlip = MathF.Max(frontSlip, MathF.Abs(front.SidewaysSlip));
        }
        // The front tyre's own slip angle is past the controller's limit (smoke and squeal), yet the bike goes where it points.
        Assert.True(frontSlip > f.Bike.sidewaySlipLimit, $"front tyre slip {frontSlip:F2}");
        Assert.True(MathF.Abs(f.Body.AngularVelocity.Y) > 0.3f, "the bike turns");
        Assert.Equal(before, marks.markIndex);
    }

    /// <summary>The length of road marked while the bike brakes hard from 20 m/s for 0.6 s on a locked rear wheel, ridden at a frame rate.</summary>
    static (float Length, int Streaks, List<byte> Intensities) LockedStop(float framesPerSecond)
    {
        // A slow frame is cut to 20 steps: game time runs at its own pace.
        var frame = MathF.Min(1f / framesPerSecond, GameTime.FixedDelta * GameTime.DefaultMaxStepsPerFrame);
        // Divides by the shortened frame, so that each frame rate rides the same game time. At 60
        // frames a second 0.6 s becomes 36 frames.
        int Frames(float gameSeconds) => (int)MathF.Round(gameSeconds / frame);
        var f = OnGround(Asphalt, frameTime: 1f / framesPerSecond).Go();
        var marks = SceneObject.FindComponent<Skidmark>()!;
        f.Body.Velocity = new Vector3(0f, 0f, 20f);
        f.Bike.motorInput = 0.3f;
        f.Host.Step(Frames(1f));
        // Marks laid while the bike rolls along under light throttle fall before this index and
        // are left out.
        var first = marks.markIndex;
        f.Bike.motorInput = 0f;
        f.Bike.brakeInput = 1f;
        f.Host.Step(Frames(0.6f));
        f.Bike.brakeInput = 0f;
        // Rides on after the brake is released, so marks that arrive late or start a second streak
        // are counted too.
        f.Host.Step(Frames(0.4f));
        var sections = marks.skidmarks[first..marks.markIndex];
        // Sums the distance from each section to its predecessor. A section that starts a streak
        // has none and adds no length, so gaps between streaks aren't counted as marked road.
        var length = sections.Where(s => s.LastIndex >= 0).Sum(s => Vector3.Distance(s.Pos, marks.skidmarks[s.LastIndex].Pos));
        return (length, sections.Count(s => s.LastIndex == -1), sections.Select(s => s.Intensity).ToList());
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(4f)]  // a slow window: 20 physics steps a frame
    public void A_locked_wheel_stop_marks_the_same_road_at_any_frame_rate(float framesPerSecond)
    {
        var smooth = LockedStop(60f);
        var slow = LockedStop(framesPerSecond);
        Assert.True(smooth.Length > 10f, $"{smooth.Length:F1} m marked");
        // A single streak at both rates shows that the marks aren't broken up between slow frames.
        Assert.Equal(1, smooth.Streaks);
        Assert.Equal(1, slow.Streaks);
        // The lengths may differ by 1.5 m, since sections are at least 1 m apart and a streak's
        // ends needn't fall on the same spots.
        Assert.True(MathF.Abs(slow.Length - smooth.Length) <= 1.5f, $"{slow.Length:F1} m at {framesPerSecond} frames a second, {smooth.Length:F1} m at 60");
        // A locked tyre is the darkest mark there is.
        Assert.True(smooth.Intensities.Count(i => i == (byte)(Wheels.MarkIntensity(1f) * 255f)) > smooth.Intensities.Count / 2);
    }

    /// <summary>
    /// The rows fit a linear ramp on the size of the slip, capped at 1. Forward it runs from 0.4 to
    /// 0.8, so -0.7 gives 0.3 / 0.4 = 0.75; sideways from 0.2 to 0.5, so 0.35 gives 0.15 / 0.3 =
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]        // rolling straight
    [InlineData(0.08f, 0.03f, 0f)]  // carving a bend under power
    [InlineData(-0.4f, 0f, 0f)]     // braking at the tyre's best grip
    [InlineData(-0.7f, 0f, 0.75f)]  // braking past it
    [InlineData(-1f, 0f, 1f)]       // locked
    [InlineData(3f, 0f, 1f)]        // spinning up from a standstill
    [InlineData(0f, 0.35f, 0.5f)]   // a drift, half way to fully sideways
    [InlineData(0f, -0.8f, 1f)]     // sideways
    public void A_tyre_slides_by_how_far_it_is_past_its_best_grip(float forwardSlip, float headingSlip, float slide)
    {
        Assert.Equal(slide, Wheels.Slide(forwardSlip, headingSlip, WheelFrictionCurve.DefaultForward, WheelFrictionCurve.DefaultSideways), 3);
        // Ties marks to sliding both ways: a tyre within its grip leaves none, and the slightest
        // slide leaves some.
        Assert.Equal(slide > 0f, Wheels.MarkIntensity(slide) > 0f);
    }

    [Fact]
    public void Rows_sharing_a_particle_share_one_instance_per_wheel()
    {
        // Both rows get this one object, so creating a clone per row would put two on the wheel.
        var f = OnGround(Asphalt, Particle("Spray"));
        var wheel = f.Bike.rearWheelCollider!.Transform;
        Assert.Single(wheel.Children, c => c.SceneObject.Name == "Spray(Clone)");
    }

    [Fact]
    public void Skid_sound_fades_by_one_a_second_once_the_wheel_stops_slipping()
    {
        var f = OnGround(Asphalt);
        var skid = f.Bike.rearWheelCollider!.GetComponent<AudioSource>()!;
        skid.Volume = 1f;
        // 30 frames are half a second, so a volume of 1 falls to 0.5.
        f.Host.Step(30);
        Assert.Equal(0.5f, skid.Volume, 2);
    }

    /// <summary>
    /// The limits are listed upper first, whereas the range check takes the lower one first.
    /// </summary>
    public static TheoryData<string, float, float> Grounds => new()
    {
        // ground, then the speed (MPH) after 5 s at full throttle from 100 MPH: at most, and at least
        { "Road", 200f, 125f },
        { "Kerb", 200f, 125f },
        { "Grass", 50f, 25f },
        { "Sand", 42f, 20f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Soft_ground_holds_a_bike_at_full_throttle_back_and_shakes_it(string ground, float fastest, float slowest)
    {
        // Sand is the default branch, so a new or misspelt name in the table would be tested as
        // sand.
        var material = ground switch
        {
            "Road" => Apex.Content.Tracks.GroundSurfaces.Road,
            "Kerb" => Apex.Content.Tracks.GroundSurfaces.Kerb,
            "Grass" => Apex.Content.Tracks.GroundSurfaces.Grass,
            _ => Apex.Content.Tracks.GroundSurfaces.Sand,
        };
        var f = new BikeFixture(floorMaterial: material).Go();
        // 45 m/s is about 100 MPH. The second below and the 240 frames after it make up the five
        // seconds of the table.
        f.Body.Velocity = new Vector3(0f, 0f, 45f);
        f.Bike.motorInput = 1f;
        f.Host.RunSeconds(1f);
        var shake = 0f;
        for (var i = 0; i < 240; i++)
        {
            f.Host.Step();
            // Squared, so that upward and downward movement don't cancel out; the root of the mean
            // is the shake in m/s.
            shake += f.Body.Velocity.Y * f.Body.Velocity.Y;
        }
        var rms = MathF.Sqrt(shake / 240f);
        Assert.InRange(f.Bike.currentSpeed, slowest, fastest);
        // Compares two conditions, so it fails both when bumpy ground doesn't shake the bike and
        // when smooth ground does.
        Assert.True(material.Bumpiness > 0f == rms > 0.05f, $"vertical speed {rms:F3} m/s on {ground}");
        // Allows a lean of about 18 degrees, so a bike that fell over can't pass on its speed
        // alone.
        Assert.True(Vector3.Dot(f.Root.Transform.Up, Vector3.UnitY) > 0.95f);

        // Soft ground still lets a bike pull away from a standstill, back toward the road.
        f.Body.Velocity = Vector3.Zero;
        // The throttle is still fully open from before, so only the speed had to be reset.
        f.Host.RunSeconds(4f);
        Assert.True(f.Bike.currentSpeed > 15f, $"{f.Bike.currentSpeed} MPH after 4 s from rest on {ground}");
    }

    [Fact]
    public void A_bikes_drift_scorer_stays_off_but_hears_when_the_wheels_slide_sideways()
    {
        var rig = new BikeFixture(tune: bike => bike.SceneObject.AddComponent<DriftPointController>());
        var scorer = rig.Root.GetComponent<DriftPointController>()!;
        Assert.False(scorer.Enabled);

        var sliding = false;
        for (var frame = 0; frame < 20 && !sliding; frame++)
        {
            // Written anew before each step, because the tyres would otherwise bring the sideways
            // motion down. The loop ends once the slide is reported, after 20 frames at most.
            rig.Body.Velocity = rig.Root.Transform.Right * 8f;
            rig.Host.Step();
            sliding = scorer.drifting;
        }
        Assert.True(sliding);

        for (var frame = 0; frame < 20; frame++)
        {
            // Rolling straight ahead must clear the flag again, so it follows the wheels and
            // doesn't latch.
            rig.Body.Velocity = rig.Root.Transform.Forward * 8f;
            rig.Host.Step();
        }
        Assert.False(scorer.drifting);
        // The disabled scorer was told of the slide but has added no points for it.
        Assert.Equal(0f, scorer.totalDriftPoints);
    }
}
