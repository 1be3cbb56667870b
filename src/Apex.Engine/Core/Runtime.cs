namespace Apex.Engine;

/// <summary>
/// The frame loop and the running scenes. One frame: systems read input -> fixed physics steps -> frame
/// updates -> timed routines and delayed calls -> after-update calls -> render -> end-of-frame waits ->
/// deferred destroys -> a pending scene load. Everything runs on one thread.
/// </summary>
public static class Runtime
{
    static readonly ComponentList FrameList = new(c => c.frameSlot, (c, i) => c.frameSlot = i);
    static readonly ComponentList StepList = new(c => c.stepSlot, (c, i) => c.stepSlot = i);
    static readonly ComponentList LateList = new(c => c.lateSlot, (c, i) => c.lateSlot = i);
    static readonly List<Component> PendingStarts = [];
    static readonly List<(object Target, double Due)> PendingDestroys = [];
    static readonly List<IRuntimeSystem> SystemList = [];
    static double stepAccumulator;
    static int seed;
    static Scene? building;

    static Runtime() => Reset();

    public static Scene ActiveScene { get; private set; } = null!;

    /// <summary>Holds the objects kept across loads.</summary>
    public static Scene PersistentScene { get; private set; } = null!;

    public static RoutineScheduler Routines { get; } = new();

    public static DelayedCalls Calls { get; } = new();

    public static IReadOnlyList<IRuntimeSystem> Systems => SystemList;

    /// <summary>Seed of the scenes' random generators; each loaded scene is seeded from it and its build index.</summary>
    public static int Seed => seed;

    /// <summary>Set by a host that wants the application to end (a quit button, a time limit).</summary>
    public static bool QuitRequested { get; set; }

    /// <summary>
    /// False in a run that never draws a frame (a headless race ridden for its report): work done only for the
    /// eye, such as posing a figure and bending its limbs by IK, is left out. Every reset sets it back to true.
    /// </summary>
    public static bool DrawsFrames { get; set; } = true;

    internal static Scene CreationTarget => building ?? ActiveScene;

    /// <summary>Drops every scene, object, routine, call and system, closes the store and starts an empty running scene.</summary>
    public static void Reset(int randomSeed = 1)
    {
        seed = randomSeed;
        if (ActiveScene is not null)
        {
            ActiveScene.DestroyAll();
            PersistentScene.DestroyAll();
        }
        FrameList.Clear();
        StepList.Clear();
        LateList.Clear();
        PendingStarts.Clear();
        PendingDestroys.Clear();
        SystemList.Clear();
        SystemList.Add(new TweenSystem());
        Routines.Clear();
        Calls.Clear();
        GameTime.Reset();
        Screen.Reset();
        AudioListener.Volume = 1f;
        AudioListener.MusicVolume = 1f;
        AudioListener.EffectsVolume = 1f;
        AudioMixer.Reset();
        Layers.ResetNames();
        stepAccumulator = 0;
        building = null;
        QuitRequested = false;
        DrawsFrames = true;
        SceneLoader.Reset();
        KeyValueStore.Close();
        PersistentScene = new Scene("KeepAcrossLoads", -1, seed) { IsLive = true };
        ActiveScene = new Scene("Untitled", -1, seed) { IsLive = true };
    }

    /// <summary>Adds a facility; <paramref name="first"/> puts it before the others (input is read before anything uses it).</summary>
    public static void AddSystem(IRuntimeSystem system, bool first = false)
    {
        if (SystemList.Contains(system)) return;
        if (first) SystemList.Insert(0, system);
        else SystemList.Add(system);
    }

    public static void RemoveSystem(IRuntimeSystem system) => SystemList.Remove(system);

    public static T? GetSystem<T>() where T : class
    {
        foreach (var s in SystemList)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of real (or host) time.</summary>
    public static void Frame(float unscaledDelta)
    {
        unscaledDelta = Math.Max(0f, unscaledDelta);
        GameTime.FrameCount++;
        GameTime.UnscaledDelta = unscaledDelta;
        GameTime.UnscaledElapsed += unscaledDelta;
        // A long frame is cut to what the step cap can simulate: game time slows instead of piling up steps.
        var scaled = Math.Min(unscaledDelta, GameTime.FixedDelta * GameTime.MaxStepsPerFrame) * GameTime.Scale;
        GameTime.FrameDelta = scaled;
        GameTime.Elapsed += scaled;

        // By index: a system may add another while it runs (a canvas made in a callback brings the UI).
        for (var i = 0; i < SystemList.Count; i++) SystemList[i].FrameStarted();
        RunStarts();

        stepAccumulator += scaled;
        var steps = 0;
        var fixedDelta = GameTime.FixedDelta;
        var clock = GameTime.WallClock;
        var stepsEnd = clock is null ? double.PositiveInfinity : clock() + GameTime.MaxStepSecondsPerFrame;
        var cut = false;
        while (stepAccumulator >= fixedDelta * 0.9999 && steps < GameTime.MaxStepsPerFrame)
        {
            RunStarts();
            GameTime.InFixedStep = true;
            StepList.ForEach(static c => c.CallStep());
            for (var i = 0; i < SystemList.Count; i++) SystemList[i].PhysicsStep(fixedDelta);
            GameTime.InFixedStep = false;
            GameTime.FixedElapsed += fixedDelta;
            stepAccumulator -= fixedDelta;
            steps++;
            if (clock is not null && stepAccumulator >= fixedDelta * 0.9999 && clock() > stepsEnd)
            {
                cut = true;
                break;
            }
        }
        if (cut)
        {
            // The dropped steps' time leaves the frame too, so timers and physics stay together.
            var dropped = stepAccumulator - Math.Min(stepAccumulator, fixedDelta);
            stepAccumulator -= dropped;
            GameTime.FrameDelta -= (float)dropped;
            GameTime.Elapsed -= dropped;
        }
        else if (steps == GameTime.MaxStepsPerFrame) stepAccumulator = Math.Min(stepAccumulator, fixedDelta);
        var stepFraction = (float)Math.Clamp(stepAccumulator / fixedDelta, 0.0, 1.0);
        foreach (var s in SystemList) s.StepsDone(stepFraction);

        RunStarts();
        FrameList.ForEach(static c => c.CallFrame());
        Routines.Resume(endOfFrame: false);
        Calls.Run();
        RunStarts();
        LateList.ForEach(static c => c.CallLate());
        for (var i = 0; i < SystemList.Count; i++) SystemList[i].Render();
        Routines.Resume(endOfFrame: true);
        RunDestroys();
        SceneLoader.Advance();
    }

    static void RunStarts()
    {
        // Components enabled during a start join the list and start in the same pass.
        for (var i = 0; i < PendingStarts.Count; i++)
        {
            var c = PendingStarts[i];
            if (!c.pendingStart) continue;
            c.pendingStart = false;
            if (!c.IsActiveAndEnabled) continue;
            c.CallStart();
            if (c.IsActiveAndEnabled) Register(c);
        }
        PendingStarts.Clear();
    }

    internal static void Activate(Component c)
    {
        if (!c.started)
        {
            if (!c.pendingStart)
            {
                c.pendingStart = true;
                PendingStarts.Add(c);
            }
            return;
        }
        Register(c);
    }

    static void Register(Component c)
    {
        if (c.WantsFrame) FrameList.Add(c);
        if (c.WantsStep) StepList.Add(c);
        if (c.WantsLate) LateList.Add(c);
    }

    internal static void Deactivate(Component c)
    {
        FrameList.Remove(c);
        StepList.Remove(c);
        LateList.Remove(c);
    }

    internal static void ScheduleDestroy(object target, float delay)
    {
        if (target is SceneObject { DestroyPending: true }) return;
        if (target is SceneObject o && delay <= 0f) o.DestroyPending = true;
        PendingDestroys.Add((target, GameTime.Elapsed + delay));
    }

    static void RunDestroys()
    {
        if (PendingDestroys.Count == 0) return;
        var now = GameTime.Elapsed;
        var kept = 0;
        // Destroys may schedule more destroys; those wait for the next frame's end.
        var count = PendingDestroys.Count;
        for (var i = 0; i < count; i++)
        {
            var pending = PendingDestroys[i];
            if (pending.Due > now)
            {
                PendingDestroys[kept++] = pending;
                continue;
            }
            if (pending.Target is SceneObject o) o.DestroyNow();
            else ((Component)pending.Target).DestroyNow();
        }
        for (var i = count; i < PendingDestroys.Count; i++) PendingDestroys[kept++] = PendingDestroys[i];
        PendingDestroys.RemoveRange(kept, PendingDestroys.Count - kept);
    }

    // ---- Scenes ----

    internal static Scene BeginBuilding(string name, int index)
    {
        building = new Scene(name, index, unchecked(seed * 7919 + index));
        return building;
    }

    internal static void BeginBuilding(Scene scene) => building = scene;

    internal static void EndBuilding() => building = null;

    /// <summary>Unloads the active scene (keeping the persistent one) and makes the built scene run.</summary>
    internal static void ActivateScene(Scene scene)
    {
        for (var i = 0; i < SystemList.Count; i++) SystemList[i].SceneUnloading(ActiveScene);
        var old = ActiveScene;
        old.IsLive = false;
        old.DestroyAll();
        // Destroys scheduled in the old scene are moot now.
        PendingDestroys.RemoveAll(d => d.Target is SceneObject { IsDestroyed: true } || d.Target is Component { IsDestroyed: true });
        ActiveScene = scene;
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray()) root.RefreshTree();
    }

    internal static SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (var scene in RunningScenes())
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root, match);
                if (found is not null) return found;
            }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindIn(child.SceneObject, match);
            if (found is not null) return found;
        }
        return null;
    }

    internal static void ForEachObject(bool includeInactive, Action<SceneObject> visit)
    {
        foreach (var scene in RunningScenes())
            foreach (var root in scene.Roots.ToArray())
                Visit(root, includeInactive, visit);
    }

    static void Visit(SceneObject o, bool includeInactive, Action<SceneObject> visit)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        visit(o);
        foreach (var child in o.Transform.Children) Visit(child.SceneObject, includeInactive, visit);
    }

    static IEnumerable<Scene> RunningScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    /// <summary>The components of one per-frame moment, in the order they joined; removal leaves a gap that is closed after the pass.</summary>
    sealed class ComponentList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        readonly List<Component?> items = [];
        int iterating;
        bool holes;

        public void Add(Component c)
        {
            if (getSlot(c) >= 0) return;
            setSlot(c, items.Count);
            items.Add(c);
        }

        public void Remove(Component c)
        {
            var slot = getSlot(c);
            if (slot < 0) return;
            items[slot] = null;
            setSlot(c, -1);
            holes = true;
            if (iterating == 0) Compact();
        }

        public void ForEach(Action<Component> call)
        {
            iterating++;
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var c = items[i];
                if (c is not null) call(c);
            }
            iterating--;
            if (iterating == 0 && holes) Compact();
        }

        void Compact()
        {
            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                var c = items[read];
                if (c is null) continue;
                items[write] = c;
                setSlot(c, write);
                write++;
            }
            items.RemoveRange(write, items.Count - write);
            holes = false;
        }

        public void Clear()
        {
            foreach (var c in items)
                if (c is not null) setSlot(c, -1);
            items.Clear();
            holes = false;
        }
    }
}
