using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Animates a position, scale, rotation or plain value of a scene object over time. Start one with a factory
/// (<see cref="MoveTo"/>, <see cref="ScaleFrom"/>, <see cref="ValueTo"/>...) and shape it with the setters:
/// <code>Tween.ValueTo(SceneObject, 0.1f, 1f, ChangeVal).SetTime(0.5f);</code>
/// Unless set otherwise a tween lasts <see cref="DefaultTime"/> (1 s), eases with <see cref="DefaultEase"/>
/// (easeOutExpo), has no delay and no loop, and runs in scaled time, so a pause at time scale 0 freezes it.
/// Its first step is in the frame after it starts, and its last update delivers the end value exactly.
/// </summary>
/// <remarks>
/// A "to" tween reads where it starts from when its delay is over; a "from" tween puts its object at the start
/// value at once and heads back to where the object was. Tweens of an inactive object wait; those of a
/// destroyed object end. When a move, scale or rotation begins, it takes over that property from any other tween
/// already moving it on the same object; one that is still waiting out its delay keeps its turn. A "from" tween
/// that takes over heads to where the tween it replaced was heading, so an interrupted entrance still ends in place.
/// Rotations tween their Euler angles as numbers: 0 to 360 is a full turn, and 350 to 10 turns back 340 degrees.
/// </remarks>
public sealed class Tween
{
    public const float DefaultTime = 1f;
    public const EaseType DefaultEase = EaseType.easeOutExpo;

    enum Kind { Value, Position, LocalPosition, Scale, Rotation, LocalRotation }

    readonly Kind kind;
    readonly Action<float>? onUpdate;
    readonly bool readsStart;
    Action? onComplete;
    Vector3 from, to;
    double clock;
    bool moving;

    Tween(SceneObject target, Kind kind, Vector3 from, Vector3 to, bool readsStart, Action<float>? onUpdate = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        this.kind = kind;
        this.from = from;
        this.to = to;
        this.readsStart = readsStart;
        this.onUpdate = onUpdate;
    }

    public SceneObject Target { get; }

    /// <summary>Seconds from start to end (one way, for loops).</summary>
    public float Time { get; private set; } = DefaultTime;

    public float Delay { get; private set; }

    public EaseType Ease { get; private set; } = DefaultEase;

    public LoopType Loop { get; private set; }

    /// <summary>Runs on real time, on through a pause.</summary>
    public bool UnscaledTime { get; private set; }

    /// <summary>False once the tween has ended or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    // ---- Starting ----

    /// <summary>Moves to a world position, or a local one with <paramref name="local"/>.</summary>
    public static Tween MoveTo(SceneObject target, Vector3 position, bool local = false) =>
        StartTo(target, local ? Kind.LocalPosition : Kind.Position, position);

    /// <summary>Puts the object at a position now and moves it back to where it is.</summary>
    public static Tween MoveFrom(SceneObject target, Vector3 position, bool local = false) =>
        StartFrom(target, local ? Kind.LocalPosition : Kind.Position, position);

    /// <summary>Scales the object (its local scale) to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(SceneObject target, Vector3 scale) => StartTo(target, Kind.Scale, scale);

    /// <summary>Gives the object <paramref name="scale"/> now and tweens it back to its current scale.</summary>
    public static Tween ScaleFrom(SceneObject target, Vector3 scale) => StartFrom(target, Kind.Scale, scale);

    /// <summary>Turns to world Euler angles in degrees, or local ones with <paramref name="local"/>.</summary>
    public static Tween RotateTo(SceneObject target, Vector3 eulerDegrees, bool local = false) =>
        StartTo(target, local ? Kind.LocalRotation : Kind.Rotation, eulerDegrees);

    /// <summary>Turns the object to Euler angles now and back to its current angles.</summary>
    public static Tween RotateFrom(SceneObject target, Vector3 eulerDegrees, bool local = false) =>
        StartFrom(target, local ? Kind.LocalRotation : Kind.Rotation, eulerDegrees);

    /// <summary>Tweens a plain value, handing every new value to <paramref name="onUpdate"/> (a method such as ChangeVal).</summary>
    public static Tween ValueTo(SceneObject owner, float from, float to, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return TweenSystem.Current.Add(new Tween(owner, Kind.Value, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), false, onUpdate));
    }

    /// <summary>Stops every tween of the object where it is.</summary>
    public static void StopAll(SceneObject target) => TweenSystem.Current.StopAll(target);

    public static bool IsTweening(SceneObject target) => TweenSystem.Current.Has(target);

    static Tween StartTo(SceneObject target, Kind kind, Vector3 end) =>
        TweenSystem.Current.Add(new Tween(target, kind, default, end, true));

    static Tween StartFrom(SceneObject target, Kind kind, Vector3 start)
    {
        var tween = new Tween(target, kind, start, default, false);
        tween.to = Read(target, kind);
        TweenSystem.Current.Add(tween);
        tween.TakeOver();
        tween.Apply(start);
        return tween;
    }

    // ---- Shaping (right after starting) ----

    /// <summary>Seconds from start to end; negative or NaN counts as 0, which jumps to the end.</summary>
    public Tween SetTime(float seconds) { Time = seconds > 0f ? seconds : 0f; return this; }

    /// <summary>Seconds to wait before moving; negative or NaN counts as 0.</summary>
    public Tween SetDelay(float seconds) { Delay = seconds > 0f ? seconds : 0f; return this; }

    public Tween SetEase(EaseType ease) { Ease = ease; return this; }

    /// <summary>A looping tween never ends by itself (one of time 0 ends at once).</summary>
    public Tween SetLoop(LoopType loop) { Loop = loop; return this; }

    public Tween SetUnscaledTime(bool unscaled = true) { UnscaledTime = unscaled; return this; }

    /// <summary>Called once after the last update of a tween that ends by itself (not when stopped).</summary>
    public Tween OnComplete(Action callback) { onComplete = callback; return this; }

    /// <summary>Stops where it is; no further update or completion.</summary>
    public void Stop() => IsRunning = false;

    // ---- Running ----

    /// <summary>Move, scale and rotation each have one property per object; plain values share nothing.</summary>
    int Channel => kind switch { Kind.Position or Kind.LocalPosition => 1, Kind.Scale => 2, Kind.Rotation or Kind.LocalRotation => 3, _ => 0 };

    internal bool Conflicts(Tween other) =>
        other != this && other.moving && other.IsRunning && other.Target == Target && Channel != 0 && other.Channel == Channel;

    internal void Advance()
    {
        if (Target.IsDestroyed)
        {
            IsRunning = false;
            return;
        }
        if (!Target.IsLive) return;
        clock += UnscaledTime ? GameTime.UnscaledDelta : GameTime.FrameDelta;
        if (clock < Delay) return;
        if (!moving)
        {
            if (readsStart) from = Read(Target, kind);
            TakeOver();
        }
        var elapsed = clock - Delay;
        if (Time <= 0f || (Loop == LoopType.none && elapsed >= Time))
        {
            IsRunning = false;
            Apply(Mix(Easing.Evaluate(Ease, 1f)));
            onComplete?.Invoke();
            return;
        }
        var cycles = elapsed / Time;
        var progress = (float)cycles;
        if (Loop != LoopType.none)
        {
            var whole = Math.Floor(cycles);
            progress = (float)(cycles - whole);
            // Every second cycle of a ping-pong runs the curve backwards in time.
            if (Loop == LoopType.pingPong && whole % 2 == 1) progress = 1f - progress;
        }
        Apply(Mix(Easing.Evaluate(Ease, progress)));
    }

    void TakeOver()
    {
        moving = true;
        var replaced = TweenSystem.Current.StopConflicts(this);
        if (replaced is not null && !readsStart && replaced.kind == kind) to = replaced.to;
    }

    /// <summary>Written so that a share of exactly 1 gives the end value and 0 the start value, bit for bit.</summary>
    Vector3 Mix(float share) => from * (1f - share) + to * share;

    void Apply(Vector3 value)
    {
        var t = Target.Transform;
        switch (kind)
        {
            case Kind.Value: onUpdate!(value.X); break;
            case Kind.Position: t.Position = value; break;
            case Kind.LocalPosition: t.LocalPosition = value; break;
            case Kind.Scale: t.LocalScale = value; break;
            case Kind.Rotation: t.EulerAngles = value; break;
            case Kind.LocalRotation: t.LocalEulerAngles = value; break;
        }
    }

    static Vector3 Read(SceneObject target, Kind kind)
    {
        var t = target.Transform;
        return kind switch
        {
            Kind.Position => t.Position,
            Kind.LocalPosition => t.LocalPosition,
            Kind.Scale => t.LocalScale,
            Kind.Rotation => t.EulerAngles,
            Kind.LocalRotation => t.LocalEulerAngles,
            _ => Vector3.Zero,
        };
    }
}
