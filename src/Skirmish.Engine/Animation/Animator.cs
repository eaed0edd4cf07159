namespace Skirmish.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a <see cref="Rig"/>: keeps this copy's parameter
/// values, runs each layer's state machine (any-state transitions first, then the current
/// state's, at most one per layer and step), cross-fades between states and lays the layers
/// over each other. Evaluated after the frame's updates, so values set in <c>Update</c> show in
/// the same frame; tests drive <see cref="Evaluate"/> directly.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    private Rig? boundRig;
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private AnimatorControllerParameterType[] parameterTypes = [];
    private float[] values = [];
    private LayerRun[] runs = [];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private Pose? output;

    /// <summary>The controller; setting it starts every layer afresh in its default state with default values.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            Bind();
        }
    }

    /// <summary>The bones moved; the rig on this object or below it when unset.</summary>
    public Rig? rig
    {
        get => boundRig ??= GetComponentInChildren<Rig>(true);
        set
        {
            boundRig = value;
            foreach (var run in runs)
                run.Reset();
            output = null;
        }
    }

    /// <summary>Multiplies the time every state advances by.</summary>
    public float speed { get; set; } = 1f;
    public int layerCount => runs.Length;
    public int parameterCount => values.Length;

    public override void LateUpdate() => Evaluate(Time.deltaTime);

    /// <summary>A copy plays the same controller from the start, with the original's parameter values.</summary>
    protected internal override void OnCopied(Component original)
    {
        var source = (Animator)original;
        Bind();
        if (source.values.Length == values.Length)
            Array.Copy(source.values, values, values.Length);
    }

    // ---- parameters ----

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float) is int i ? values[i] : 0f;
    public int GetInteger(string name) => Find(name, AnimatorControllerParameterType.Int) is int i ? (int)values[i] : 0;
    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool) is int i && values[i] != 0f;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorControllerParameterType.Float) is int i)
            values[i] = float.IsFinite(value) ? value : 0f;
    }

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorControllerParameterType.Int) is int i)
            values[i] = value;
    }

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorControllerParameterType.Bool) is int i)
            values[i] = value ? 1f : 0f;
    }

    /// <summary>Sets the trigger until a transition uses it.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorControllerParameterType.Trigger) is int i)
            values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorControllerParameterType.Trigger) is int i)
            values[i] = 0f;
    }

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorControllerParameterType.Trigger) is int i && values[i] != 0f;

    // ---- states ----

    /// <summary>
    /// Jumps <paramref name="layer"/> (or the first layer holding the state, with -1) straight to
    /// <paramref name="stateName"/> at <paramref name="normalizedTime"/>, ending any cross-fade. An
    /// empty name means the layer's current state; a time of negative infinity keeps the current
    /// time when the state is already playing and starts from 0 otherwise. Unknown states and
    /// layers are logged and ignored.
    /// </summary>
    public void Play(string? stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!TryResolve(stateName, layer, out var run, out var state))
            return;
        float length = StateLength(state);
        float time = float.IsNegativeInfinity(normalizedTime)
            ? (run.current == state ? run.time : 0f)
            : normalizedTime * length;
        run.current = state;
        run.time = time;
        run.EndFade();
    }

    /// <summary>Cross-fades <paramref name="layer"/> from what it shows now to <paramref name="stateName"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!TryResolve(stateName, layer, out var run, out var state))
            return;
        StartTransition(run, state, Math.Max(0f, duration), float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= runs.Length || runs[layer].current is not { } state)
            return default;
        float length = StateLength(state);
        return new AnimatorStateInfo(state.name, runs[layer].time / length, length, state.loop);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < runs.Length && runs[layer].fading;

    /// <summary>How far the layer's cross-fade has come (0 to 1); 1 when none is running.</summary>
    public float GetTransitionProgress(int layer)
        => layer >= 0 && layer < runs.Length && runs[layer].fading ? runs[layer].FadeProgress : 1f;

    public float GetLayerWeight(int layer) => layer >= 0 && layer < runs.Length ? runs[layer].weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < runs.Length)
            runs[layer].weight = Mathf.Clamp01(weight);
    }

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < runs.Length; i++)
            if (runs[i].layer.name == layerName)
                return i;
        return -1;
    }

    /// <summary>
    /// One animation step: advances every layer by <paramref name="deltaTime"/> (times
    /// <see cref="speed"/>), fires the first transition whose conditions hold, and writes the laid-up
    /// pose to the rig (when there is one).
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (controller is null || runs.Length == 0)
            return;
        float dt = Math.Max(0f, deltaTime) * speed;
        foreach (var run in runs)
        {
            run.current ??= run.layer.defaultState;
            if (run.current is null)
                continue;
            run.time += dt * StateSpeed(run.current);
            if (run.fading)
            {
                if (run.source is { } src)
                    run.sourceTime += dt * StateSpeed(src);
                run.fadeElapsed += dt;
                if (run.fadeElapsed >= run.fadeDuration)
                    run.EndFade();
            }
            CheckTransitions(run);
        }
        var r = rig;
        if (r is null || r.IsDestroyed)
            return;
        ComposePose(r).Apply();
    }

    /// <summary>The pose the layers make now, without writing it to the bones (null without a rig).</summary>
    public Pose? SamplePose()
    {
        var r = rig;
        return r is null || controller is null ? null : ComposePose(r);
    }

    private Pose ComposePose(Rig r)
    {
        if (output is null || output.rig != r || output.boneCount != r.boneCount)
        {
            output = new Pose(r) { animator = this };
            foreach (var run in runs)
                run.Reset();
        }
        output.ResetToRest();
        for (int li = 0; li < runs.Length; li++)
        {
            var run = runs[li];
            if (run.current is null || (li > 0 && run.weight <= 0f))
                continue;
            run.EnsurePoses(r, this);
            var layerPose = run.layerPose!;
            layerPose.CopyFrom(output);
            EvaluateState(run.current, run.time, layerPose, run);
            if (run.fading)
            {
                var from = run.fromPose!;
                if (run.source is { } src)
                {
                    from.CopyFrom(output);
                    EvaluateState(src, run.sourceTime, from, run);
                }
                else
                    from.CopyFrom(run.frozen!);
                layerPose.Blend(from, layerPose, run.FadeProgress);
            }
            run.lastOutput!.CopyFrom(layerPose);
            run.hasOutput = true;
            if (li == 0 || run.weight >= 1f)
                output.CopyFrom(layerPose);
            else
                output.Blend(output, layerPose, run.weight);
        }
        return output;
    }

    private void EvaluateState(AnimatorState state, float time, Pose pose, LayerRun run)
    {
        float length = StateLength(state);
        float t = state.loop ? Mathf.Repeat(time, length) : Math.Clamp(time, 0f, length);
        if (state.blendTree is { } tree)
        {
            var (a, b, w) = tree.Select(GetFloat(tree.parameter));
            if (w <= 0f || a == b)
            {
                a(pose, t);
                return;
            }
            var tmp = run.blendPose!;
            tmp.CopyFrom(pose);
            a(tmp, t);
            b(pose, t);
            pose.Blend(tmp, pose, w);
            return;
        }
        state.motion?.Invoke(pose, t);
    }

    private void CheckTransitions(LayerRun run)
    {
        var current = run.current!;
        // Indexed loops: these run for every layer of every animator each frame, without enumerators.
        var any = run.layer.anyStateTransitions;
        for (int k = 0; k < any.Count; k++)
        {
            var t = any[k];
            if (t.destination == current && !t.canTransitionToSelf)
                continue;
            // A fade already heading there isn't restarted every step.
            if (run.fading && t.destination == current)
                continue;
            if (Holds(t, run))
            {
                Fire(run, t);
                return;
            }
        }
        var own = current.transitions;
        for (int k = 0; k < own.Count; k++)
        {
            var t = own[k];
            if (Holds(t, run))
            {
                Fire(run, t);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t, LayerRun run)
    {
        if (t.hasExitTime && run.time / StateLength(run.current!) < t.exitTime)
            return false;
        var conditions = t.conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            if (!parameterIndex.TryGetValue(c.parameter, out int i))
                return false;
            float v = values[i];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => (int)v == (int)MathF.Round(c.threshold),
                AnimatorConditionMode.NotEqual => (int)v != (int)MathF.Round(c.threshold),
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private void Fire(LayerRun run, AnimatorTransition t)
    {
        foreach (var c in t.conditions)
            if (parameterIndex.TryGetValue(c.parameter, out int i) && parameterTypes[i] == AnimatorControllerParameterType.Trigger)
                values[i] = 0f;
        StartTransition(run, t.destination, t.duration, t.offset);
    }

    private void StartTransition(LayerRun run, AnimatorState destination, float duration, float offset)
    {
        if (duration <= 0f || run.current is null)
        {
            run.current = destination;
            run.time = offset * StateLength(destination);
            run.EndFade();
            return;
        }
        if (run.fading && run.hasOutput)
        {
            // Interrupting a fade: start from what was last shown, frozen, so nothing jumps.
            run.EnsurePoses(rig!, this);
            run.frozen!.CopyFrom(run.lastOutput!);
            run.source = null;
        }
        else
        {
            run.source = run.current;
            run.sourceTime = run.time;
        }
        run.current = destination;
        run.time = offset * StateLength(destination);
        run.fading = true;
        run.fadeDuration = duration;
        run.fadeElapsed = 0f;
        if (run.source is null && !run.hasOutput)
            run.EndFade();
    }

    private float StateSpeed(AnimatorState s)
    {
        float k = s.speed;
        if (s.speedParameter is { } p && parameterIndex.TryGetValue(p, out int i))
            k *= values[i];
        return k;
    }

    private static float StateLength(AnimatorState s) => s.length > 1e-4f ? s.length : 1e-4f;

    private bool TryResolve(string? stateName, int layer, out LayerRun run, out AnimatorState state)
    {
        run = null!;
        state = null!;
        if (layer >= runs.Length || (layer < 0 && string.IsNullOrEmpty(stateName)))
        {
            Log.Warning($"[Animator] {name}: no layer {layer}");
            return false;
        }
        if (layer >= 0)
        {
            run = runs[layer];
            var found = string.IsNullOrEmpty(stateName) ? run.current ?? run.layer.defaultState : run.layer.FindState(stateName);
            if (found is null)
            {
                WarnOnce("state:" + stateName, $"[Animator] {name}: layer '{run.layer.name}' has no state '{stateName}'");
                return false;
            }
            state = found;
            return true;
        }
        foreach (var r in runs)
            if (r.layer.FindState(stateName!) is { } s)
            {
                run = r;
                state = s;
                return true;
            }
        WarnOnce("state:" + stateName, $"[Animator] {name}: no layer has a state '{stateName}'");
        return false;
    }

    private int? Find(string name, AnimatorControllerParameterType type)
    {
        if (name is not null && parameterIndex.TryGetValue(name, out int i) && parameterTypes[i] == type)
            return i;
        // Said once per name: animation code sets its parameters every frame.
        WarnOnce("param:" + name, $"[Animator] {(gameObjectOrNull?.name ?? "?")}: no {type} parameter '{name}'");
        return null;
    }

    private GameObject? gameObjectOrNull => IsDestroyed ? null : gameObject;

    private void WarnOnce(string key, string message)
    {
        if (warned.Add(key))
            Log.Warning(message);
    }

    private void Bind()
    {
        parameterIndex.Clear();
        warned.Clear();
        output = null;
        if (controller is null)
        {
            parameterTypes = [];
            values = [];
            runs = [];
            return;
        }
        var ps = controller.parameters;
        parameterTypes = new AnimatorControllerParameterType[ps.Count];
        values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            parameterIndex[ps[i].name] = i;
            parameterTypes[i] = ps[i].type;
            values[i] = ps[i].type switch
            {
                AnimatorControllerParameterType.Float => ps[i].defaultFloat,
                AnimatorControllerParameterType.Int => ps[i].defaultInt,
                _ => ps[i].defaultBool ? 1f : 0f,
            };
        }
        runs = new LayerRun[controller.layers.Count];
        for (int i = 0; i < runs.Length; i++)
            runs[i] = new LayerRun(controller.layers[i]);
    }

    /// <summary>One layer's playing state and its pose buffers.</summary>
    private sealed class LayerRun(AnimatorLayer layer)
    {
        public readonly AnimatorLayer layer = layer;
        public float weight = layer.defaultWeight;
        public AnimatorState? current = layer.defaultState;
        public float time;
        public bool fading;
        public AnimatorState? source;
        public float sourceTime;
        public float fadeElapsed, fadeDuration;
        public Pose? layerPose, fromPose, blendPose, frozen, lastOutput;
        public bool hasOutput;

        public float FadeProgress => fadeDuration > 0f ? Mathf.Clamp01(fadeElapsed / fadeDuration) : 1f;

        public void EndFade()
        {
            fading = false;
            source = null;
            fadeElapsed = fadeDuration = 0f;
        }

        public void EnsurePoses(Rig rig, Animator owner)
        {
            if (layerPose is not null && layerPose.rig == rig && layerPose.boneCount == rig.boneCount)
                return;
            layerPose = new Pose(rig) { animator = owner };
            fromPose = new Pose(rig) { animator = owner };
            blendPose = new Pose(rig) { animator = owner };
            frozen = new Pose(rig) { animator = owner };
            lastOutput = new Pose(rig) { animator = owner };
            hasOutput = false;
        }

        public void Reset()
        {
            layerPose = fromPose = blendPose = frozen = lastOutput = null;
            hasOutput = false;
        }
    }
}
