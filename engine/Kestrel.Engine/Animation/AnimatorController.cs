namespace Kestrel;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
    }

    public string name { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

/// <summary>
/// A way from a state (or from any state) to <see cref="destination"/>. It is taken in the first
/// animation step in which every condition holds and, with <see cref="hasExitTime"/>, the source
/// state's normalised time has reached <see cref="exitTime"/>. A transition with neither
/// conditions nor an exit time is never taken. Triggers it tests are consumed when it is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> conditionList = new();

    internal AnimatorStateTransition(AnimatorState destination) { this.destination = destination; }

    public AnimatorState destination { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;
    public bool hasExitTime;
    /// <summary>Normalised time of the source state at which an exit-time transition may be taken.</summary>
    public float exitTime = 1f;
    /// <summary>Cross-fade time in seconds (0 = switch at once).</summary>
    public float duration;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditionList.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Taken when the trigger is set or the bool is true.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, parameter);
    public AnimatorStateTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, parameter);
    public AnimatorStateTransition WhenGreater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, parameter, threshold);
    public AnimatorStateTransition WhenLess(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, parameter, threshold);
    public AnimatorStateTransition WhenEquals(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, parameter, value);

    public AnimatorStateTransition AtExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }
}

/// <summary>A state of a layer: a clip (or none), a speed and the transitions leaving it.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> transitionList = new();

    internal AnimatorState(string name, AnimationClip? motion)
    {
        this.name = name;
        this.motion = motion;
    }

    public string name { get; }
    public AnimationClip? motion { get; set; }
    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    /// <summary>Length of one play-through in seconds (1 for a state without a clip or with an empty one).</summary>
    public float length
    {
        get
        {
            float l = motion != null ? motion.length : 0f;
            return l > 0f ? l : 1f;
        }
    }

    public bool loop => motion != null && motion.loop;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitionList.Add(t);
        return t;
    }
}

/// <summary>
/// One layer of a controller: its states, the state it starts in and the transitions from any
/// state. Layer 0 always plays at full weight; higher layers blend their pose over the layers
/// below by their weight.
/// </summary>
public sealed class AnimatorControllerLayer
{
    internal readonly List<AnimatorState> stateList = new();
    internal readonly List<AnimatorStateTransition> anyStateList = new();

    internal AnimatorControllerLayer(string name, float defaultWeight)
    {
        this.name = name;
        this.defaultWeight = defaultWeight;
    }

    public string name { get; }
    public float defaultWeight { get; set; }
    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyStateList;

    AnimatorState? _defaultState;
    /// <summary>The state the layer starts in (the first state added unless set).</summary>
    public AnimatorState? defaultState
    {
        get => _defaultState ?? (stateList.Count > 0 ? stateList[0] : null);
        set => _defaultState = value;
    }

    /// <summary>Adds a state; a state of the same name is an error.</summary>
    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"layer '{this.name}' already has a state named '{name}'", nameof(name));
        var s = new AnimatorState(name, motion);
        stateList.Add(s);
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in stateList)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>A transition that may be taken from whatever state the layer is in.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        anyStateList.Add(t);
        return t;
    }
}

/// <summary>
/// The state machines an <see cref="Animator"/> runs, authored in code: parameters, and layers of
/// states joined by transitions. It is an asset: many animators may share one controller.
/// </summary>
public sealed class AnimatorController : Asset
{
    internal readonly List<AnimatorControllerParameter> parameterList = new();
    internal readonly List<AnimatorControllerLayer> layerList = new();

    public AnimatorController(string name = "")
    {
        this.name = name;
        layerList.Add(new AnimatorControllerLayer("Base Layer", 1f));
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;
    public AnimatorControllerLayer baseLayer => layerList[0];

    /// <summary>Adds a parameter; a parameter of the same name is an error.</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        foreach (var p in parameterList)
            if (p.name == name) throw new ArgumentException($"controller '{this.name}' already has a parameter named '{name}'", nameof(name));
        var made = new AnimatorControllerParameter(name, type);
        parameterList.Add(made);
        return made;
    }

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 0f)
    {
        var l = new AnimatorControllerLayer(name, defaultWeight);
        layerList.Add(l);
        return l;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? motion = null) => baseLayer.AddState(name, motion);
}
