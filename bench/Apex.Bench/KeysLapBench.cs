using Apex.Content;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// A rider at the keyboard against the computer on the same bike: three laps of a real level alone, once at
/// the keys and once under autopilot, headless at 1/60 s frames. Printed by the handling group.
/// </summary>
static class KeysLap
{
    const int Laps = 3;
    static readonly int[] Levels = [1, 7, 20];

    public static void Run()
    {
        var worstRatio = 0.0;
        var walls = 0;
        var ridden = 0;
        foreach (var level in Levels)
        {
            var autopilot = Ride(level, keys: false);
            var keys = Ride(level, keys: true);
            if (autopilot.Seconds is not { } reference || keys.Seconds is not { } atKeys)
            {
                Console.Error.WriteLine($"level {level}: three laps not ridden (autopilot {autopilot.Seconds}, keys {keys.Seconds})");
                continue;
            }
            Program.Metric($"bike.keys.lap.s.level{level}", atKeys / Laps, "s");
            Program.Metric($"bike.autopilot.lap.s.level{level}", reference / Laps, "s");
            Program.Metric($"bike.keys.lap.ratio.level{level}", atKeys / reference, "x");
            Program.Metric($"bike.keys.walls.level{level}", (double)keys.Walls / Laps, "per lap");
            worstRatio = Math.Max(worstRatio, atKeys / reference);
            walls += keys.Walls;
            ridden++;
        }
        if (ridden == 0) return;
        // The summary figures: the slowest level's ratio, and wall contacts per lap over all levels ridden.
        Program.Metric("bike.keys.lap.ratio", worstRatio, "x");
        Program.Metric("bike.keys.walls", (double)walls / (Laps * ridden), "per lap");
    }

    /// <summary>Seconds from "GO!" to three laps of route behind the rider (null when not done in ten minutes), and its wall contacts.</summary>
    static (double? Seconds, int Walls) Ride(int level, bool keys)
    {
        var host = new HeadlessHost(recordSounds: false);
        Log.Echo = false;
        BuildOrder.Register();
        DirectStart.Race(level, bike: 1, autopilot: !keys);
        var race = RaceManager.instance!;
        // Alone, and never past the finish within the measured laps.
        race.totalRacers = 1;
        race.totalLaps = Laps + 2;
        host.Step();
        // The help page of the first levels waits for a click; the rider has read it.
        if (Levelmanager.mee is { ShowingHelpPage: true } levels) levels.ClosePop(null);
        var player = SceneObject.FindWithTag(RaceManager.PlayerTag)!;
        var walls = player.AddComponent<WallCounter>();
        var tracker = player.GetComponent<ProgressTracker>()!;
        if (keys) Engine.Input.Install(new KeysRider(player));
        host.RunUntil(() => race.raceStarted, 60f);
        walls.contacts = 0;
        var start = GameTime.Elapsed;
        var from = tracker.progressDistance;
        var length = tracker.circuit!.Length;
        var done = host.RunUntil(() => tracker.progressDistance - from >= Laps * length, 600f);
        return (done ? GameTime.Elapsed - start : null, walls.contacts);
    }

    /// <summary>Counts each time the bike meets a wall, a scrape along several wall boxes once.</summary>
    sealed class WallCounter : Component
    {
        public int contacts;
        double lastTouch = double.NegativeInfinity;

        protected override void OnCollision(Collision collision)
        {
            if (collision.SceneObject.Name != "Wall") return;
            if (GameTime.Elapsed - lastTouch > 1f) contacts++;
            lastTouch = GameTime.Elapsed;
        }
    }

    /// <summary>
    /// Keys as a careful player presses them: Left or Right while the road ahead lies off to that side, Up
    /// unless the next bend asks for less speed, Down when it asks for much less. Each decision is made from
    /// what the rider sees every frame and reaches the keys 150 ms later.
    /// </summary>
    sealed class KeysRider(SceneObject player) : IInputDevice
    {
        const int ReactionFrames = 9;
        readonly Motorbike_Controller bike = player.GetComponent<Motorbike_Controller>()!;
        readonly ProgressTracker tracker = player.GetComponent<ProgressTracker>()!;
        readonly RigidBody body = player.GetComponent<RigidBody>()!;
        readonly (bool Left, bool Right, bool Up, bool Down)[] pending = new (bool, bool, bool, bool)[ReactionFrames];
        int next;

        public void Poll(DeviceState state)
        {
            var decided = Decide();
            var (left, right, up, down) = pending[next];
            pending[next] = decided;
            next = (next + 1) % ReactionFrames;
            state[KeyCode.LeftArrow] = left;
            state[KeyCode.RightArrow] = right;
            state[KeyCode.UpArrow] = up;
            state[KeyCode.DownArrow] = down;
        }

        (bool, bool, bool, bool) Decide()
        {
            if (tracker.circuit is not { } circuit) return default;
            var speed = body.Velocity.Length();
            var aim = circuit.GetRoutePosition(tracker.progressDistance + 8f + 0.6f * speed);
            var local = player.Transform.InverseTransformPoint(aim);
            var angle = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
            var safe = BendLookout.SafeSpeed(circuit, tracker.progressDistance, speed, 30f, 8f);
            return (angle < -2f, angle > 2f, speed < safe - 1f, speed > safe + 2f && bike.currentSpeed > 20f);
        }
    }
}
