using System.Numerics;

namespace Apex.Engine;

public enum AnimatorParameterType { Trigger, Bool, Float }

public enum ConditionMode { If, IfNot, Greater, Less }

/// <summary>One test a transition needs: a trigger or bool set (If) or clear (IfNot), a float above or below a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition Trigger(string name) => new(name, ConditionMode.If);
    public static AnimatorCondition IsTrue(string name) => new(name, ConditionMode.If);
    public static AnimatorCondition IsFalse(string name) => new(name, ConditionMode.IfNot);
    public static AnimatorCondition Above(string name, float threshold) => new(name, ConditionMode.Greater, threshold);
    public static AnimatorCondition Below(string name, float threshold) => new(name, ConditionMode.Less, threshold);
}

/// <summary>
/// What an <see cref="Animator"/> can do, shared by every figure that uses it: parameters, states that
/// play a <see cref="PoseAnimation"/>, and transitions between them that blend over some seconds.
/// A transition fires when all its conditions hold (and, with an exit time, once the state has played
/// that many times its length); the triggers it tests are then used up.
/// The first state added is the default one.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<Parameter> parameters = [];
    internal readonly List<State> states = [];
    internal readonly List<Transition> transitions = [];
    readonly Dictionary<string, int> parameterIndex = [];
    readonly Dictionary<string, int> stateIndex = [];
    Layout? layout;

    public string? DefaultState { get; set; }

    public IEnumerable<string> StateNames => states.Select(s => s.Name);

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameterIndex.TryGetValue(name, out var existing))
        {
            if (parameters[existing].Type != type)
                throw new ArgumentException($"parameter '{name}' is already a {parameters[existing].Type}", nameof(type));
            return this;
        }
        parameterIndex[name] = parameters.Count;
        parameters.Add(new Parameter(name, type, defaultValue));
        return this;
    }

    /// <summary>A state playing <paramref name="motion"/> at <paramref name="speed"/> times its own pace.</summary>
    public AnimatorController AddState(string name, PoseAnimation motion, float speed = 1f)
    {
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"state '{name}' exists already", nameof(name));
        if (motion.Keys.Count == 0) throw new ArgumentException($"the motion of state '{name}' has no keys", nameof(motion));
        stateIndex[name] = states.Count;
        states.Add(new State(name, motion, speed));
        DefaultState ??= name;
        layout = null;
        return this;
    }

    /// <summary>A transition from a state (null: from any state) to another, blending over <paramref name="blendSeconds"/>.</summary>
    public AnimatorController AddTransition(string? from, string to, float blendSeconds, params AnimatorCondition[] conditions) =>
        Add(from, to, blendSeconds, null, conditions);

    /// <summary>A transition that waits until <paramref name="from"/> has played <paramref name="exitTime"/> times its length.</summary>
    public AnimatorController AddTransitionAfter(string from, string to, float blendSeconds, float exitTime = 1f, params AnimatorCondition[] conditions) =>
        Add(from, to, blendSeconds, exitTime, conditions);

    /// <summary>
    /// The usual shape of a figure's moves: a state, a trigger of the same name, and a transition to it
    /// from any state when the trigger is set.
    /// </summary>
    public AnimatorController AddTriggeredState(string name, PoseAnimation motion, float blendSeconds = 0.25f, float speed = 1f)
    {
        AddState(name, motion, speed);
        AddParameter(name, AnimatorParameterType.Trigger);
        return AddTransition(null, name, blendSeconds, AnimatorCondition.Trigger(name));
    }

    /// <summary>
    /// Marks limbs that a state moves itself: while it plays, IK leaves them to its motion (a foot put down,
    /// a fist in the air), fading with the state's blend.
    /// </summary>
    public AnimatorController FreeFromIK(string state, params IKGoal[] goals)
    {
        var index = StateIndex(state);
        if (index < 0) throw new ArgumentException($"no state '{state}'", nameof(state));
        foreach (var goal in goals) states[index].FreesGoal[(int)goal] = true;
        return this;
    }

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    internal int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    internal int StateIndex(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    AnimatorController Add(string? from, string to, float blendSeconds, float? exitTime, AnimatorCondition[] conditions)
    {
        var fromIndex = from is null ? -1 : StateIndex(from);
        if (from is not null && fromIndex < 0) throw new ArgumentException($"no state '{from}'", nameof(from));
        var toIndex = StateIndex(to);
        if (toIndex < 0) throw new ArgumentException($"no state '{to}'", nameof(to));
        var tests = new (int Parameter, ConditionMode Mode, float Threshold)[conditions.Length];
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var p = ParameterIndex(c.Parameter);
            if (p < 0) throw new ArgumentException($"no parameter '{c.Parameter}'", nameof(conditions));
            var isFloat = parameters[p].Type == AnimatorParameterType.Float;
            if (isFloat != (c.Mode is ConditionMode.Greater or ConditionMode.Less))
                throw new ArgumentException($"parameter '{c.Parameter}' is a {parameters[p].Type} and cannot be tested with {c.Mode}", nameof(conditions));
            tests[i] = (p, c.Mode, c.Threshold);
        }
        transitions.Add(new Transition(fromIndex, toIndex, Math.Max(0f, blendSeconds), exitTime, tests));
        return this;
    }

    /// <summary>Every part any state moves, and each state's tracks for them; built once after the last change.</summary>
    internal Layout GetLayout() => layout ??= new Layout(states);

    internal sealed record Parameter(string Name, AnimatorParameterType Type, float DefaultValue);

    internal sealed record State(string Name, PoseAnimation Motion, float Speed)
    {
        public readonly bool[] FreesGoal = new bool[4];
    }

    internal sealed record Transition(int From, int To, float Duration, float? ExitTime,
        (int Parameter, ConditionMode Mode, float Threshold)[] Conditions);

    internal sealed class Layout
    {
        public readonly string[] Paths;
        public readonly bool[] MovesPosition;
        /// <summary>[state][part]: the part's track in that state, or null when the state leaves it at rest.</summary>
        public readonly Track?[][] Tracks;

        public Layout(List<State> states)
        {
            var paths = new List<string>();
            foreach (var s in states)
                foreach (var (_, pose) in s.Motion.Keys)
                    foreach (var part in pose.Parts)
                        if (!paths.Contains(part.Path)) paths.Add(part.Path);
            Paths = [.. paths];
            MovesPosition = new bool[Paths.Length];
            Tracks = new Track?[states.Count][];
            for (var s = 0; s < states.Count; s++)
            {
                Tracks[s] = new Track?[Paths.Length];
                for (var p = 0; p < Paths.Length; p++)
                {
                    var track = Track.Build(states[s].Motion, Paths[p]);
                    Tracks[s][p] = track;
                    if (track?.Positions is not null) MovesPosition[p] = true;
                }
            }
        }
    }

    /// <summary>One part's keys in one motion, gaps filled from the neighbouring keys.</summary>
    internal sealed class Track
    {
        public float[] Times = [];
        public Quaternion[] Rotations = [];
        public Vector3[]? Positions;
        public bool Loop;
        public float Length;

        public static Track? Build(PoseAnimation motion, string path)
        {
            var keys = motion.Keys;
            var found = keys.Select(k => k.Pose.Find(path)).ToArray();
            if (found.All(f => f is null)) return null;
            var track = new Track
            {
                Times = keys.Select(k => k.Time).ToArray(),
                Rotations = Fill(found.Select(f => f?.Rotation).ToArray()),
                Loop = motion.Loop,
                Length = motion.Length,
            };
            if (found.Any(f => f?.Position is not null)) track.Positions = Fill(found.Select(f => f?.Position).ToArray());
            return track;
        }

        static T[] Fill<T>(T?[] values) where T : struct
        {
            var result = new T[values.Length];
            T? last = values.FirstOrDefault(v => v is not null);
            for (var i = 0; i < values.Length; i++)
            {
                last = values[i] ?? last;
                result[i] = last!.Value;
            }
            return result;
        }

        /// <summary>The part at <paramref name="time"/> seconds into the motion (wrapped when it loops).</summary>
        public void Sample(float time, out Quaternion rotation, out Vector3 position)
        {
            var t = Loop && Length > 0f ? Mathx.Repeat(time, Length) : Math.Clamp(time, 0f, Length);
            var last = Times.Length - 1;
            var i = 0;
            while (i < last && Times[i + 1] <= t) i++;
            if (i == last)
            {
                rotation = Rotations[last];
                position = Positions?[last] ?? default;
                return;
            }
            var span = Times[i + 1] - Times[i];
            var w = span > 0f ? (t - Times[i]) / span : 1f;
            rotation = Quaternion.Slerp(Rotations[i], Rotations[i + 1], w);
            position = Positions is null ? default : Vector3.Lerp(Positions[i], Positions[i + 1], w);
        }
    }
}
