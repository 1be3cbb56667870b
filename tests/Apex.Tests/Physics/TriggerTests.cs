using System.Numerics;
using Apex.Engine;
using static Apex.Tests.Physics.PhysicsFixtures;

namespace Apex.Tests.Physics;

public class TriggerTests
{
    sealed class EntryLog : Component
    {
        public readonly List<string> Entered = [];
        protected override void OnTriggerEntered(Collider other) => Entered.Add(other.Name);
    }

    static (BoxCollider Gate, EntryLog Log) Gate(Vector3 position, float thickness = 0.1f)
    {
        var o = new SceneObject("Gate");
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 10f, thickness);
        box.IsTrigger = true;
        return (box, o.AddComponent<EntryLog>());
    }

    static (RigidBody Body, EntryLog Log) Racer(Vector3 position, Vector3 velocity)
    {
        var body = Box("Racer", position, new Vector3(0.5f, 0.5f, 1f), mass: 200f);
        body.UseGravity = false;
        body.Velocity = velocity;
        return (body, body.SceneObject.AddComponent<EntryLog>());
    }

    [Theory]
    [InlineData(5f)]     // drives through over many steps
    [InlineData(120f)]   // 1.2 m per step: a 1 m body is short of a 10 cm line before the step and past it after
    public void A_body_crossing_a_volume_enters_it_once_and_both_sides_hear_of_it(float speed)
    {
        var host = new HeadlessHost();
        var (_, gateLog) = Gate(new Vector3(0f, 0f, 10f));
        var (_, racerLog) = Racer(new Vector3(0f, 0f, 10f - 0.05f - 0.5f - 0.03f), new Vector3(0f, 0f, speed));
        host.RunSeconds(6f / speed + 0.2f);
        Assert.Equal(["Gate"], racerLog.Entered);
        Assert.Equal(["Racer"], gateLog.Entered);
    }

    [Fact]
    public void Leaving_and_coming_back_is_a_new_entry_also_after_a_respawn_teleport()
    {
        var host = new HeadlessHost();
        var (_, gateLog) = Gate(new Vector3(0f, 0f, 10f), thickness: 2f);
        var (racer, log) = Racer(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20f));
        host.RunSeconds(1f);
        Assert.Single(log.Entered);

        // Respawn behind the line: no entry on the way back, one when crossing again.
        racer.Transform.Position = new Vector3(0f, 0f, 0f);
        host.RunSeconds(0.1f);
        Assert.Single(log.Entered);
        host.RunSeconds(1f);
        Assert.Equal(2, log.Entered.Count);

        // Respawn right into the volume: one entry where it lands.
        racer.Velocity = Vector3.Zero;
        racer.Transform.Position = new Vector3(0f, 0f, 10f);
        host.RunSeconds(0.5f);
        Assert.Equal(3, log.Entered.Count);
        Assert.Equal(3, gateLog.Entered.Count);
    }

    [Fact]
    public void A_resting_body_inside_a_volume_enters_once_and_never_falls_asleep_out_of_it()
    {
        var host = new HeadlessHost();
        Floor();
        var (_, gateLog) = Gate(new Vector3(0f, 0f, 0f), thickness: 4f);
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), mass: 10f);
        host.RunSeconds(5f);
        Assert.Equal(["Crate"], gateLog.Entered);
        Assert.True(crate.body!.IsActive);
        // Kicked out of the volume and back in after a long rest, it is seen again.
        crate.Transform.Position = new Vector3(0f, 0.5f, 20f);
        host.RunSeconds(0.2f);
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.RunSeconds(0.2f);
        Assert.Equal(2, gateLog.Entered.Count);
    }

    [Fact]
    public void A_volume_moved_onto_a_resting_body_is_entered_where_it_now_is()
    {
        var host = new HeadlessHost();
        var (gate, gateLog) = Gate(new Vector3(0f, 0f, 30f), thickness: 2f);
        var (_, log) = Racer(new Vector3(0f, 0f, 0f), Vector3.Zero);
        host.RunSeconds(0.2f);
        Assert.Empty(log.Entered);
        // A holder above the volume moves it, as a level would shift a gate.
        var holder = new SceneObject("Holder");
        gate.Transform.SetParent(holder.Transform);
        holder.Transform.Position = new Vector3(0f, 0f, -30f);
        host.RunSeconds(0.2f);
        Assert.Equal(["Gate"], log.Entered);
        Assert.Equal(["Racer"], gateLog.Entered);
    }
}
