using System.Collections;
using System.Numerics;
using Apex.Engine;

namespace Apex;

public partial class RaceManager
{
    /// <summary>Puts a stuck racer back on the route; requests before "GO!" are ignored.</summary>
    public void RespawnRacer(Transform racer, Transform node, float ignoreCollisionTime)
    {
        if (!raceStarted) return;
        StartRoutine(nameof(Respawn), Respawn(racer, node, ignoreCollisionTime));
    }

    public IEnumerator Respawn(Transform racer, Transform node, float ignoreCollisionTime)
    {
        racer.WorldRotation = Rotation.LookRotation(racer.Forward, Vector3.UnitY);
        if (racer.SceneObject.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        racer.Position = node.Position + new Vector3(0f, 5f, 0f);
        if (racer.SceneObject.GetComponent<Statistics>() is { } record) record.respawns++;
        MoveProgressTo(racer, node);
        racer.WorldRotation = node.WorldRotation;
        if (racer.SceneObject.Tag != PlayerTag) ChangeLayer(racer, "IgnoreCollision");
        yield return Wait.Seconds(ignoreCollisionTime);
        ChangeLayer(racer, "Default");
    }

    /// <summary>Takes a racer out of the race's control: it keeps its physics for 1 s, is frozen for 2 s, then lies free.</summary>
    public void DisableRacerInput(SceneObject racer)
    {
        if (racer.GetComponent<PlayerControl>() is { } player) player.Enabled = false;
        if (racer.GetComponent<OpponentControl>() is { } opponent) opponent.Enabled = false;
        if (racer.GetComponent<Statistics>() is { finishedRace: false } record) record.finishedRace = true;
        if (racer.GetComponent<Motorbike_Controller>() is { } bike) bike.Enabled = false;
        StartRoutine(nameof(MakeStatic), MakeStatic(racer));
    }

    public IEnumerator MakeStatic(SceneObject racer)
    {
        var body = racer.GetComponent<RigidBody>();
        if (body is null) yield break;
        yield return Wait.Seconds(1f);
        if (body.IsDestroyed) yield break;
        body.IsKinematic = true;
        yield return Wait.Seconds(2f);
        if (body.IsDestroyed) yield break;
        body.IsKinematic = false;
    }

    /// <summary>Moves every object below the racer to the named layer; the racer's root keeps its own.</summary>
    public void ChangeLayer(Transform racer, string LayerName)
    {
        var layer = Layers.NameToLayer(LayerName);
        if (layer < 0) return;
        foreach (var child in racer.Children) child.SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>Minutes, seconds and hundredths without leading zeros: 65.5 s reads "1:5:50".</summary>
    public static string FormatTime(float time)
    {
        var minutes = (int)MathF.Floor(time / 60f);
        var seconds = (int)time % 60;
        var hundredths = (int)(time * 100f) % 100;
        return $"{minutes}:{seconds}:{hundredths}";
    }
}
