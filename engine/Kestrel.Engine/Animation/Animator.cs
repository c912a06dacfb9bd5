namespace Kestrel;

/// <summary>Which clock drives an animator or animation.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>A snapshot of a layer's state as the last animation step left it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float time)
    {
        this.state = state;
        this.time = time;
    }

    readonly AnimatorState? state;
    readonly float time;

    public bool valid => state != null;
    public string name => state?.name ?? "";
    /// <summary>Seconds of state time (already scaled by the speeds).</summary>
    public float stateTime => time;
    /// <summary>Play-throughs since the state was entered: 1 = one whole play-through (keeps growing).</summary>
    public float normalizedTime => state != null ? time / state.length : 0f;
    public float length => state?.length ?? 0f;
    public bool loop => state != null && state.loop;
    public float speed => state?.speed ?? 0f;

    public bool IsName(string name) => state != null && state.name == name;

    public override string ToString() => state != null ? $"{state.name} @ {normalizedTime:0.###}" : "(no state)";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transforms under its object. It runs in the
/// animation phase of the frame (after the frame steps, before inverse kinematics and the
/// after-frame steps): pending <see cref="Play"/> requests are applied, state times advance,
/// transitions are taken, then each layer's clips pose the bones. A disabled animator does
/// nothing, so the bones keep their last pose. Parameter, state and Play requests for names the
/// controller does not have are logged once and ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    [Field] AnimatorController? _controller;
    /// <summary>Multiplies every state's speed (0 freezes the pose).</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    sealed class LayerRuntime
    {
        public AnimatorState? current;
        public float time;
        public AnimatorState? next;
        public float nextTime, fadeElapsed, fadeDuration;
        public float weight;
        public AnimatorState? pending;
        public float pendingNormalizedTime;
    }

    struct ParamValue { public float f; public int i; public bool b; }

    LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    ParamValue[] values = Array.Empty<ParamValue>();
    readonly Dictionary<string, int> paramIndex = new(StringComparer.Ordinal);
    readonly ClipBinder binder = new();
    HashSet<string>? warned;
    bool built;

    /// <summary>The controller; setting one (or a different one) starts every layer over in its default state with default parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Build();
        }
    }

    public int layerCount { get { EnsureBuilt(); return layers.Length; } }
    public int parameterCount { get { EnsureBuilt(); return values.Length; } }

    internal override void EngineCreate() => EnsureBuilt();
    internal override void EngineEnable() => Engine.Current.GetModule<AnimationModule>().Add(this);
    internal override void EngineDisable() => Engine.Current.GetModule<AnimationModule>().Remove(this);

    void EnsureBuilt()
    {
        if (!built) Build();
    }

    void Build()
    {
        built = true;
        binder.Clear();
        paramIndex.Clear();
        var c = _controller;
        if (c == null)
        {
            layers = Array.Empty<LayerRuntime>();
            values = Array.Empty<ParamValue>();
            return;
        }
        values = new ParamValue[c.parameterList.Count];
        for (int i = 0; i < values.Length; i++)
        {
            var p = c.parameterList[i];
            paramIndex[p.name] = i;
            values[i] = new ParamValue { f = p.defaultFloat, i = p.defaultInt, b = p.defaultBool };
        }
        layers = new LayerRuntime[c.layerList.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            var l = c.layerList[i];
            layers[i] = new LayerRuntime { current = l.defaultState, weight = i == 0 ? 1f : l.defaultWeight };
        }
    }

    // ---------------- parameters ----------------

    int Find(string name, AnimatorControllerParameterType type)
    {
        EnsureBuilt();
        if (name != null && paramIndex.TryGetValue(name, out int i))
        {
            var actual = _controller!.parameterList[i].type;
            if (actual == type) return i;
            // floats and ints read each other; bools and triggers likewise
            bool numeric = type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
            bool actualNumeric = actual is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
            if (numeric == actualNumeric) return i;
        }
        WarnOnce($"Animator: parameter '{name}' of type {type} does not exist");
        return -1;
    }

    void WarnOnce(string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(message)) Log.Warning(message, sceneObject);
    }

    bool IsInt(int i) => _controller!.parameterList[i].type == AnimatorControllerParameterType.Int;

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Float);
        return i < 0 ? 0f : IsInt(i) ? values[i].i : values[i].f;
    }

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        if (IsInt(i)) values[i].i = (int)value; else values[i].f = value;
    }

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Int);
        return i < 0 ? 0 : IsInt(i) ? values[i].i : (int)values[i].f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Find(name, AnimatorControllerParameterType.Int);
        if (i < 0) return;
        if (IsInt(i)) values[i].i = value; else values[i].f = value;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Bool);
        return i >= 0 && values[i].b;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorControllerParameterType.Bool);
        if (i >= 0) values[i].b = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) values[i].b = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) values[i].b = false;
    }

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name)
    {
        EnsureBuilt();
        return name != null && paramIndex.ContainsKey(name);
    }

    // ---------------- layers and states ----------------

    public float GetLayerWeight(int layer)
    {
        EnsureBuilt();
        return (uint)layer < (uint)layers.Length ? layers[layer].weight : 0f;
    }

    /// <summary>Sets a layer's blend weight (clamped to 0..1); layer 0 always plays at full weight.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)layers.Length) { WarnOnce($"Animator: layer {layer} does not exist"); return; }
        layers[layer].weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Asks the layer to switch to the named state in the next animation step (cancelling a
    /// cross-fade). A later request in the same frame replaces an earlier one. Without a
    /// normalised time, a different state starts from its beginning and the state already
    /// playing goes on where it is.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NaN)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)layers.Length) { WarnOnce($"Animator: layer {layer} does not exist"); return; }
        var state = _controller!.layerList[layer].FindState(stateName);
        if (state == null) { WarnOnce($"Animator: state '{stateName}' could not be found on layer {layer}"); return; }
        layers[layer].pending = state;
        layers[layer].pendingNormalizedTime = normalizedTime;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)layers.Length) return default;
        var l = layers[layer];
        return new AnimatorStateInfo(l.current, l.time);
    }

    /// <summary>The state being faded to, when the layer is in a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)layers.Length) return default;
        var l = layers[layer];
        return new AnimatorStateInfo(l.next, l.nextTime);
    }

    public bool IsInTransition(int layer)
    {
        EnsureBuilt();
        return (uint)layer < (uint)layers.Length && layers[layer].next != null;
    }

    public bool HasState(int layer, string stateName)
    {
        EnsureBuilt();
        return (uint)layer < (uint)layers.Length && _controller!.layerList[layer].FindState(stateName) != null;
    }

    // ---------------- the animation step ----------------

    internal void Evaluate(float dt)
    {
        var c = _controller;
        if (c == null || layers.Length == 0) return;
        float step = dt * speed;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            var layerDef = c.layerList[li];
            if (l.pending != null) EnterPending(l);
            if (l.current == null) continue;

            l.time += step * l.current.speed;
            if (l.next != null)
            {
                l.nextTime += step * l.next.speed;
                l.fadeElapsed += MathF.Abs(step);
                if (l.fadeElapsed >= l.fadeDuration) FinishFade(l);
            }
            else TryTransitions(l, layerDef);

            float w = li == 0 ? 1f : l.weight;
            if (w <= 0f) continue;
            var root = transform;
            var clip = l.current.motion;
            if (clip != null) binder.Apply(clip, root, l.time, w);
            if (l.next != null && l.next.motion != null)
                binder.Apply(l.next.motion, root, l.nextTime, w * Math.Clamp(l.fadeElapsed / l.fadeDuration, 0f, 1f));
        }
    }

    static void EnterPending(LayerRuntime l)
    {
        var s = l.pending!;
        float nt = l.pendingNormalizedTime;
        l.pending = null;
        bool same = ReferenceEquals(s, l.current) && l.next == null;
        l.next = null;
        l.fadeElapsed = l.fadeDuration = 0f;
        if (!float.IsNaN(nt)) l.time = nt * s.length;
        else if (!same) l.time = 0f;
        l.current = s;
    }

    static void FinishFade(LayerRuntime l)
    {
        l.current = l.next;
        l.time = l.nextTime;
        l.next = null;
        l.fadeElapsed = l.fadeDuration = 0f;
    }

    void TryTransitions(LayerRuntime l, AnimatorControllerLayer def)
    {
        var any = def.anyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.canTransitionToSelf && ReferenceEquals(t.destination, l.current)) continue;
            if (Passes(t, l)) { Take(t, l); return; }
        }
        var own = l.current!.transitionList;
        for (int i = 0; i < own.Count; i++)
        {
            if (Passes(own[i], l)) { Take(own[i], l); return; }
        }
    }

    bool Passes(AnimatorStateTransition t, LayerRuntime l)
    {
        var conds = t.conditionList;
        if (conds.Count == 0 && !t.hasExitTime) return false;
        if (t.hasExitTime && l.time / l.current!.length < t.exitTime) return false;
        for (int i = 0; i < conds.Count; i++)
        {
            var cnd = conds[i];
            if (!paramIndex.TryGetValue(cnd.parameter, out int pi)) return false;
            var type = _controller!.parameterList[pi].type;
            var v = values[pi];
            float num = type == AnimatorControllerParameterType.Int ? v.i : v.f;
            bool ok = cnd.mode switch
            {
                AnimatorConditionMode.If => v.b,
                AnimatorConditionMode.IfNot => !v.b,
                AnimatorConditionMode.Greater => num > cnd.threshold,
                AnimatorConditionMode.Less => num < cnd.threshold,
                AnimatorConditionMode.Equals => num == cnd.threshold,
                _ => num != cnd.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorStateTransition t, LayerRuntime l)
    {
        var conds = t.conditionList;
        for (int i = 0; i < conds.Count; i++)
        {
            if (paramIndex.TryGetValue(conds[i].parameter, out int pi)
                && _controller!.parameterList[pi].type == AnimatorControllerParameterType.Trigger)
                values[pi].b = false;
        }
        if (t.duration <= 0f)
        {
            l.current = t.destination;
            l.time = 0f;
            return;
        }
        l.next = t.destination;
        l.nextTime = 0f;
        l.fadeElapsed = 0f;
        l.fadeDuration = t.duration;
    }
}
