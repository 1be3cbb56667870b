using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Poses a figure every frame from its <see cref="Controller"/>: plays the current state's motion on the
/// parts below this object, follows transitions as triggers, bools and floats allow, and blends from the
/// pose shown at a transition's start to the new state over the transition's time.
/// Parts that no state names are left alone. Runs on scaled time (pausing the game freezes it),
/// times <see cref="Speed"/>. A copy of the figure poses its own parts (the copy re-points them).
/// </summary>
public sealed partial class Animator : Component
{
    AnimatorController? controller;
    AnimatorController.Layout? layout;
    Transform?[] parts = [];
    Quaternion[] restRotation = [], fromRotation = [];
    Vector3[] restPosition = [], fromPosition = [];
    float[] values = [];
    int current = -1;
    float stateTime;
    float blendTime, blendDuration;
    float speed = 1f;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            layout = null;
            current = -1;
        }
    }

    /// <summary>Playback speed of states and blends; 0 freezes the figure.</summary>
    public float Speed { get => speed; set => speed = float.IsNaN(value) ? speed : Math.Max(0f, value); }

    public string? CurrentState => Bound() && current >= 0 ? controller!.states[current].Name : null;

    /// <summary>Seconds the current state has played (at its own speed), not wrapped for loops.</summary>
    public float StateTime => stateTime;

    /// <summary>How many times the current state's length it has played: 1 is once through.</summary>
    public float NormalizedTime
    {
        get
        {
            if (!Bound() || current < 0) return 0f;
            var length = controller!.states[current].Motion.Length;
            return length > 0f ? stateTime / length : 1f;
        }
    }

    public bool IsInTransition => blendTime < blendDuration;

    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);

    /// <summary>A bool's value, or whether a trigger is set and not yet used up.</summary>
    public bool GetBool(string name) => Read(name) != 0f;

    public float GetFloat(string name) => Read(name);

    public bool HasParameter(string name) => controller?.HasParameter(name) ?? false;

    /// <summary>Jumps to a state at once, without a blend.</summary>
    public void Play(string state)
    {
        if (!Bound()) { Warn($"has no controller to play \"{state}\""); return; }
        var index = controller!.StateIndex(state);
        if (index < 0) { Warn($"has no state \"{state}\""); return; }
        Enter(index, 0f);
    }

    /// <summary>Moves the figure on by scaled seconds (times <see cref="Speed"/>) and poses it (IK aside).</summary>
    public void Evaluate(float seconds) => Advance(seconds, pose: true);

    void Advance(float seconds, bool pose)
    {
        if (!Bound()) return;
        if (current < 0) Enter(controller!.StateIndex(controller.DefaultState ?? ""), 0f);
        if (current < 0) return;
        var dt = Math.Max(0f, seconds) * speed;
        stateTime += dt * controller!.states[current].Speed;
        blendTime += dt;
        FollowTransitions();
        if (pose) ApplyPose();
    }

    protected override void EveryFrame()
    {
        // A figure posed for a picture nobody sees would only cost time: the states still play and change.
        Advance(GameTime.Delta, pose: Runtime.DrawsFrames);
        if (Runtime.DrawsFrames) ApplyIK();
    }

    bool Bound()
    {
        if (controller is null) return false;
        var wanted = controller.GetLayout();
        if (layout == wanted) return true;
        layout = wanted;
        var n = layout.Paths.Length;
        parts = new Transform?[n];
        restRotation = new Quaternion[n];
        restPosition = new Vector3[n];
        fromRotation = new Quaternion[n];
        fromPosition = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var path = layout.Paths[i];
            var part = path.Length == 0 ? Transform : Transform.Find(path);
            if (part is null) Warn($"finds no part \"{path}\" to pose");
            parts[i] = part;
            restRotation[i] = part?.LocalRotation ?? Quaternion.Identity;
            restPosition[i] = part?.LocalPosition ?? default;
        }
        var oldValues = values;
        values = controller.parameters.Select(p => p.DefaultValue).ToArray();
        if (oldValues.Length == values.Length) Array.Copy(oldValues, values, values.Length);
        current = current < controller.states.Count ? current : -1;
        FindPosedBones();
        return true;
    }

    void FollowTransitions()
    {
        var transitions = controller!.transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From >= 0 && t.From != current) continue;
            if (t.ExitTime is { } exit && NormalizedTime < exit) continue;
            if (!ConditionsHold(t)) continue;
            foreach (var c in t.Conditions)
                if (controller.parameters[c.Parameter].Type == AnimatorParameterType.Trigger) values[c.Parameter] = 0f;
            // A trigger for the state already playing is used up without restarting it.
            if (t.To == current && t.From < 0) continue;
            Enter(t.To, t.Duration);
            return;
        }
    }

    bool ConditionsHold(AnimatorController.Transition t)
    {
        foreach (var (p, mode, threshold) in t.Conditions)
        {
            var v = values[p];
            var holds = mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > threshold,
                _ => v < threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    void Enter(int state, float blend)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] is not { } part) continue;
            fromRotation[i] = part.LocalRotation;
            fromPosition[i] = part.LocalPosition;
        }
        Array.Copy(ikAllowed, ikAllowedFrom, ikAllowed.Length);
        current = state;
        stateTime = 0f;
        blendTime = 0f;
        blendDuration = blend;
    }

    void ApplyPose()
    {
        var tracks = layout!.Tracks[current];
        var blending = blendTime < blendDuration;
        var w = blending ? blendTime / blendDuration : 1f;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] is not { } part) continue;
            var rotation = restRotation[i];
            var position = restPosition[i];
            if (tracks[i] is { } track)
            {
                track.Sample(stateTime, out rotation, out var sampled);
                if (track.Positions is not null) position = sampled;
            }
            if (blending)
            {
                rotation = Quaternion.Slerp(fromRotation[i], rotation, w);
                position = Vector3.Lerp(fromPosition[i], position, w);
            }
            part.LocalRotation = rotation;
            if (layout.MovesPosition[i]) part.LocalPosition = position;
        }
        var frees = controller!.states[current].FreesGoal;
        for (var g = 0; g < ikAllowed.Length; g++)
            ikAllowed[g] = Mathx.Lerp(ikAllowedFrom[g], frees[g] ? 0f : 1f, w);
    }

    void Write(string name, AnimatorParameterType type, float value)
    {
        if (!Bound()) { Warn($"has no controller for parameter \"{name}\""); return; }
        var index = controller!.ParameterIndex(name);
        if (index < 0) { Warn($"has no parameter \"{name}\""); return; }
        if (controller.parameters[index].Type != type) { Warn($"parameter \"{name}\" is a {controller.parameters[index].Type}, not a {type}"); return; }
        values[index] = value;
    }

    float Read(string name)
    {
        if (!Bound()) return 0f;
        var index = controller!.ParameterIndex(name);
        if (index < 0) { Warn($"has no parameter \"{name}\""); return 0f; }
        return values[index];
    }

    void Warn(string what) => Log.Warning($"Animator on '{SceneObject.Name}' {what}");
}
