/*
 * Tests the markers that follow riders or guide the player, by placing objects by hand, stepping a
 * headless host and reading back position, rotation, text, colour or visibility. TagScene serves
 * the tests of a single name tag; the pointer, arrow, camera and pulsing-text tests build the few
 * objects they need. The last two tests start a whole RaceScene to see which markers the race
 * manager spawns. Ranks, positions and race flags are written directly, and the markers react when
 * the host steps, so a frame has to pass between a change and its check.
 */
using System.Numerics;
using Apex;
using Apex.Engine;
using Apex.Tests.Race;

namespace Apex.Tests.Hud;

/// <summary>Name tags, minimap pointers, the waypoint arrow and pulsing texts, each in a small scene of its own.</summary>
public class RacerTagTests
{
    /// <summary>A race manager in the given state that spawns nothing, the player at the origin facing +z, and one opponent.</summary>
    sealed class TagScene
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the host exists before the
        /// first scene object is made.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly RaceManager Race;
        public readonly Statistics Player, Opponent;
        public readonly RacerName Tag;

        /// <summary>
        /// The order matters: the race state and both racers come first, then the tag with its
        /// lines and target, and only then Initialize. The closing step gives the tag its first
        /// update, so a test can assert right after construction.
        /// </summary>
        public TagScene(Vector3 opponentAt, int opponentRank, int playerRank, RacerName.DisplayMode mode = RacerName.DisplayMode.OnlyRankAhead)
        {
            Log.Echo = false;
            Race = Vehicles.BikeFixture.Race();
            Race._raceState = RaceManager.RaceState.Racing;
            Player = Racer("Player", Vector3.Zero, playerRank, RaceManager.PlayerTag);
            Opponent = Racer("Kai", opponentAt, opponentRank);
            var tag = new SceneObject("Tag");
            Tag = tag.AddComponent<RacerName>();
            Tag.displayMode = mode;
            Tag.racerPosition = Line(tag, "Position");
            Tag.racerName = Line(tag, "Name");
            Tag.racerDistance = Line(tag, "Distance");
            Tag.target = Opponent.Transform;
            Tag.Initialize();
            Host.Step();
        }

        /// <summary>
        /// The scene tag defaults to untagged, so only the racer created with PlayerTag counts as
        /// the player.
        /// </summary>
        static Statistics Racer(string name, Vector3 at, int rank, string tag = SceneObject.Untagged)
        {
            var o = new SceneObject(name) { Tag = tag };
            o.Transform.Position = at;
            var record = o.AddComponent<Statistics>();
            record.rank = rank;
            record.racerDetails.racerName = name;
            return record;
        }

        static TextMesh Line(SceneObject tag, string name)
        {
            var o = new SceneObject(name);
            // Parenting the line to the tag is what makes it count in Shown, which looks at the
            // tag's children.
            o.Transform.SetParent(tag.Transform, keepWorld: false);
            return o.AddComponent<TextMesh>();
        }

        /// <summary>
        /// Hiding switches off the lines and not the tag object, so it is the children that are
        /// read. True means that all three lines are on.
        /// </summary>
        public bool Shown => Tag.Transform.Children.All(c => c.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The columns are the situation, the opponent's x and z, its rank, the mode and the expected
    /// result. The player is third at the origin facing +z, so rank 2 is the next place up and a
    /// negative z is behind. The rider beside is only about 2 m away, so being 0.1 m back is what
    /// hides its tag, not the range; 20 m is within range and 31 m is not.
    /// </summary>
    public static TheoryData<string, float, float, int, RacerName.DisplayMode, bool> Visibility => new()
    {
        { "one place ahead at 20 m", 0f, 20f, 2, RacerName.DisplayMode.OnlyRankAhead, true },
        { "two places ahead", 0f, 20f, 1, RacerName.DisplayMode.OnlyRankAhead, false },
        { "two places ahead, always shown", 0f, 20f, 1, RacerName.DisplayMode.AlwaysDisplay, true },
        { "behind", 0f, -8f, 2, RacerName.DisplayMode.AlwaysDisplay, false },
        { "beside, a little back", 2f, -0.1f, 2, RacerName.DisplayMode.AlwaysDisplay, false },
        { "31 m ahead", 0f, 31f, 2, RacerName.DisplayMode.AlwaysDisplay, false },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void A_tag_shows_only_for_a_close_rider_in_front_and_in_OnlyRankAhead_only_the_next_place_up(
        string situation, float x, float z, int opponentRank, RacerName.DisplayMode mode, bool shown)
    {
        var scene = new TagScene(new Vector3(x, 0f, z), opponentRank, playerRank: 3, mode);
        // The situation is passed as the message, so a failing row names itself.
        Assert.True(scene.Shown == shown, situation);
    }

    [Fact]
    public void The_tag_rides_over_its_racer_and_reads_place_name_and_whole_metres()
    {
        // 12.4 m ahead, with the tag 1.5 m up and 0.5 m on: 12.99 m from the player, which reads 12, not 13.
        var scene = new TagScene(new Vector3(0f, 0f, 12.4f), opponentRank: 2, playerRank: 3);
        Assert.Equal(("2", "Kai", "12M"), (scene.Tag.racerPosition!.Text, scene.Tag.racerName!.Text, scene.Tag.racerDistance!.Text));

        scene.Opponent.Transform.Position += new Vector3(0f, 0f, 10f);
        scene.Host.Step();
        Assert.Equal(scene.Opponent.Transform.Position + scene.Tag.positionOffset, scene.Tag.Transform.Position);
        // The opponent is now at 22.4 m and its tag at 22.9 m, 1.5 m up: about 22.95 m from the
        // player, again cut to whole metres and not rounded to 23.
        Assert.Equal("22M", scene.Tag.racerDistance.Text);
    }

    [Fact]
    public void Tags_hide_whenever_the_race_is_not_racing()
    {
        var scene = new TagScene(new Vector3(0f, 0f, 20f), opponentRank: 2, playerRank: 3);
        Assert.True(scene.Shown);
        foreach (var state in new[] { RaceManager.RaceState.StartingGrid, RaceManager.RaceState.Paused, RaceManager.RaceState.Complete, RaceManager.RaceState.KnockedOut, RaceManager.RaceState.Replay })
        {
            scene.Race._raceState = state;
            scene.Host.Step();
            Assert.False(scene.Shown, state.ToString());
        }
        // Going back to Racing shows that the tag keeps checking the state while hidden and comes
        // back by itself.
        scene.Race._raceState = RaceManager.RaceState.Racing;
        scene.Host.Step();
        Assert.True(scene.Shown);
    }

    [Fact]
    public void A_pointer_hovers_at_its_start_height_and_turns_with_the_heading_only()
    {
        var host = new HeadlessHost();
        var racer = new SceneObject("Racer");
        racer.Transform.Position = new Vector3(5f, 3f, 7f);
        racer.Transform.EulerAngles = new Vector3(20f, 30f, 0f);
        var pointer = new SceneObject("Pointer").AddComponent<RacerPointer>();
        pointer.target = racer.Transform;
        host.Step();
        // The pointer starts 25 above the racer's height of 3. Later the racer climbs to 12, yet
        // the pointer stays at 28 and does not rise to 37.
        Assert.Equal(new Vector3(5f, 28f, 7f), pointer.Transform.Position);
        AssertYaw(30f, pointer.Transform.WorldRotation);

        // Up a hill and round a bend: across and turning, never up.
        racer.Transform.Position = new Vector3(-40f, 12f, 60f);
        racer.Transform.EulerAngles = new Vector3(-15f, 200f, 0f);
        host.Step();
        Assert.Equal(new Vector3(-40f, 28f, 60f), pointer.Transform.Position);
        AssertYaw(200f, pointer.Transform.WorldRotation);
    }

    /// <summary>
    /// Checks that the rotation is pure yaw: pitch and roll must be zero, whatever the racer's own
    /// tilt. DeltaAngle compares the shortest way round, so 200 and -160 degrees count as the same
    /// heading.
    /// </summary>
    static void AssertYaw(float yaw, Quaternion rotation)
    {
        var e = Rotation.ToEuler(rotation);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, e.X), 2);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, e.Z), 2);
        Assert.Equal(0f, Mathx.DeltaAngle(yaw, e.Y), 1);
    }

    [Fact]
    public void The_arrow_is_hidden_before_GO_and_after_the_finish_and_points_to_the_next_node_between()
    {
        var host = new HeadlessHost();
        var race = Vehicles.BikeFixture.Race();
        // The bike's component is handed no reference to the arrow and has to find it by this
        // name, so the arrow is created before the component is added.
        var arrow = new SceneObject(WaypointArrow.ArrowName);
        var bike = new SceneObject("Bike") { Tag = RaceManager.PlayerTag };
        var record = bike.AddComponent<Statistics>();
        var node = new SceneObject("Node");
        node.Transform.Position = new Vector3(50f, 0f, 0f);      // due right of the arrow: yaw 90
        record.path.Add(node.Transform);
        bike.AddComponent<WaypointArrow>();
        host.Step();
        Assert.False(arrow.ActiveSelf);

        race.raceStarted = true;
        // The arrow turns gradually, so it gets four seconds to settle on 90 degrees before its
        // yaw is compared to one decimal.
        host.RunSeconds(4f);
        Assert.True(arrow.ActiveSelf);
        AssertYaw(90f, arrow.Transform.WorldRotation);

        race.raceCompleted = true;
        host.Step();
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void The_arrow_turns_toward_the_node_gradually()
    {
        var host = new HeadlessHost();
        var race = Vehicles.BikeFixture.Race();
        race.raceStarted = true;
        var arrow = new SceneObject(WaypointArrow.ArrowName);
        var bike = new SceneObject("Bike");
        var node = new SceneObject("Node");
        node.Transform.Position = new Vector3(50f, 0f, 0f);
        bike.AddComponent<Statistics>().path.Add(node.Transform);
        bike.AddComponent<WaypointArrow>();
        // After two frames the arrow must have left 0 but still be far from the node at 90
        // degrees; a snap would land outside 1 to 20.
        host.Step(2);
        var yaw = Rotation.ToEuler(arrow.Transform.WorldRotation).Y;
        Assert.InRange(yaw, 1f, 20f);
    }

    /// <summary>
    /// The expected scale is the distance divided by 25, held between 0.15 and 1: 3 m gives 0.12,
    /// raised to 0.15; 12.5 m gives 0.5; 40 m gives 1.6, cut to 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.15f)]    // under the camera's nose: no smaller than this
    [InlineData(12.5f, 0.5f)]  // half the full-size distance, half the size: it looks as it does at 25 m
    [InlineData(40f, 1f)]      // far off: its own size, shrinking with the world
    public void A_name_tag_close_to_the_player_camera_keeps_the_size_it_has_at_25_m(float distance, float scale)
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        var cameras = new SceneObject("Cameras");
        // The object stays inactive until playerCamera is assigned, so the manager does not come
        // to life without its camera.
        cameras.SetActive(false);
        var manager = cameras.AddComponent<CameraManager>();
        manager.playerCamera = new SceneObject("Chase camera").AddComponent<Camera>();
        cameras.SetActive(true);
        var tag = Apex.Content.Hud.RacerTags.NameTag(new SceneObject("Templates").Transform);
        tag.Transform.Parent!.SceneObject.SetActive(true);
        // The camera is left at the origin, so z alone is the distance between the two.
        tag.Transform.Position = new Vector3(0f, 0f, distance);
        tag.SetActive(true);
        host.Step(2);
        Assert.Equal(scale, tag.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_pulsing_text_reaches_full_opacity_every_second_also_while_paused()
    {
        var host = new HeadlessHost();
        var label = new SceneObject("Hint");
        var text = label.AddComponent<Text>();
        text.text = "Press Esc";
        label.AddComponent<TextAlpha>();
        // With scaled time stopped, the text can pulse only on unscaled time. The scale is static,
        // so it is put back at the end even when an assertion fails.
        GameTime.Scale = 0f;
        try
        {
            for (var second = 0; second < 3; second++)
            {
                // The extremes start at the opposite ends and are reset each second, so every
                // second has to reach both full and no opacity by itself. The margin of 0.03
                // allows for frames that fall just beside the peak.
                float low = 1f, high = 0f;
                for (var frame = 0; frame < 60; frame++)
                {
                    host.Step();
                    low = MathF.Min(low, text.color.A);
                    high = MathF.Max(high, text.color.A);
                }
                Assert.InRange(high, 0.97f, 1f);
                Assert.InRange(low, 0f, 0.03f);
            }
        }
        finally { GameTime.Scale = 1f; }
    }

    [Fact]
    public void The_race_manager_gives_each_opponent_a_tag_and_every_racer_a_pointer()
    {
        var scene = new RaceScene(RaceManager.RaceType.Circuit, slots: 4, opponentTemplates: 3);
        scene.Race.totalRacers = 4;
        scene.Race.racerName = Template<RacerName>("Tag template");
        scene.Race.opponentPointer = Template<RacerPointer>("Opponent pointer");
        scene.Race.playerPointer = Template<RacerPointer>("Player pointer");
        scene.Start();
        scene.Host.Step();

        var opponents = scene.Racers.Where(r => r.SceneObject.Tag != RaceManager.PlayerTag).Select(r => r.Transform).ToList();
        var tags = SceneObject.FindComponents<RacerName>();
        // Targets are compared as sets, since the order in which components are found does not
        // matter.
        Assert.Equal(opponents.ToHashSet(), tags.Select(t => t.target!).ToHashSet());
        Assert.All(tags, t => Assert.Same(t.target, t.Transform.Parent));
        var pointers = SceneObject.FindComponents<RacerPointer>();
        Assert.Equal(scene.Racers.Select(r => r.Transform).ToHashSet(), pointers.Select(p => p.target!).ToHashSet());
        // A spawned pointer keeps its template's name, which tells that the player got the player
        // template and not the opponents' one.
        Assert.Equal("Player pointer", pointers.Single(p => p.target == scene.Player.Transform).Name);
    }

    [Fact]
    public void Without_names_or_pointers_asked_for_the_race_makes_none()
    {
        var scene = new RaceScene(RaceManager.RaceType.Circuit, slots: 4, opponentTemplates: 3);
        // Templates are supplied all the same, so the empty results below come from the two
        // switches and not from a lack of anything to copy.
        scene.Race.racerName = Template<RacerName>("Tag template");
        scene.Race.opponentPointer = Template<RacerPointer>("Opponent pointer");
        scene.Race.showRacerNames = false;
        scene.Race.showRacerPointers = false;
        scene.Start();
        Assert.Empty(SceneObject.FindComponents<RacerName>());
        Assert.Empty(SceneObject.FindComponents<RacerPointer>());
    }

    /// <summary>
    /// The template is left inactive, so FindComponents does not return it and the tests see only
    /// spawned copies. It is switched off before the component is added, so the component does not
    /// run on the template.
    /// </summary>
    static SceneObject Template<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<T>();
        return o;
    }
}
