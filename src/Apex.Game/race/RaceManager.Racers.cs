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
        // A car stays enabled, so its wheels and sounds still follow a replay, but it no longer drives.
        if (racer.GetComponent<Car_Controller>() is { } car) car.controllable = false;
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

    /// <summary>Minutes, then seconds and hundredths of two digits each, so a one-digit field is never read as tenths: 65.5 s reads "1:05:50".</summary>
    public static string FormatTime(float time)
    {
        Span<char> text = stackalloc char[FormattedTimeMax];
        return new string(text[..FormatTime(time, text)]);
    }

    /// <summary>The longest text <see cref="FormatTime(float, Span{char})"/> writes: three signed whole numbers and two colons.</summary>
    public const int FormattedTimeMax = 3 * 11 + 2;

    /// <summary>The same text written into <paramref name="into"/>, for labels that must not build a string per frame; returns its length.</summary>
    public static int FormatTime(float time, Span<char> into)
    {
        // Plain TryFormat calls: the interpolated form boxes each number until the JIT has optimised it.
        var at = 0;
        if (Append((int)MathF.Floor(time / 60f), "D", ':', into, ref at) && Append((int)time % 60, "D2", ':', into, ref at)
            && Append((int)(time * 100f) % 100, "D2", null, into, ref at))
            return at;
        throw new ArgumentException("The buffer is too short for a race time.", nameof(into));
    }

    /// <summary>Writes the number and the separator after it, if any; false when they do not fit.</summary>
    static bool Append(int n, ReadOnlySpan<char> format, char? separator, Span<char> into, ref int at)
    {
        if (!n.TryFormat(into[at..], out var written, format, System.Globalization.CultureInfo.CurrentCulture)) return false;
        at += written;
        if (separator is not { } c) return true;
        if (at == into.Length) return false;
        into[at++] = c;
        return true;
    }
}
