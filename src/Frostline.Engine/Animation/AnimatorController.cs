namespace Frostline.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false or a trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A named value of a controller and the value every animator starts with.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The default as a number: bools and triggers 0 or 1, ints whole.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, float Threshold, string Parameter)
{
    internal int ParameterIndex { get; init; }
}

/// <summary>A way from one state (or from any state) to another.</summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditions = new();
    private float exitTime = 1f;
    private float duration;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        this.controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Waits until the state it leaves has played to <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>
    /// Normalised time of the state it leaves (1 = one play of its clip). Below 1 on a looping
    /// state it is met once on every loop; at 1 or more, once the time has passed it.
    /// </summary>
    public float ExitTime
    {
        get => exitTime;
        set => exitTime = NonNegative(value, nameof(ExitTime));
    }

    /// <summary>Seconds of cross-fade from the old pose to the new one; 0 cuts.</summary>
    public float Duration
    {
        get => duration;
        set => duration = NonNegative(value, nameof(Duration));
    }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    /// <summary>
    /// Adds a condition; all must hold. The parameter must exist already and suit the mode
    /// (If/IfNot a bool or trigger, Greater/Less a float or int, Equals/NotEqual an int or float),
    /// so a misspelt or mistyped condition fails where the controller is built, not silently in play.
    /// </summary>
    public AnimatorTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        var p = controller.FindParameter(parameter)
            ?? throw new ArgumentException($"Controller '{controller.Name}' has no parameter \"{parameter}\"", nameof(parameter));
        var fits = mode switch
        {
            AnimatorConditionMode.If or AnimatorConditionMode.IfNot => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => p.Type is AnimatorParameterType.Int or AnimatorParameterType.Float,
            _ => false,
        };
        if (!fits) throw new ArgumentException($"Condition {mode} does not apply to {p.Type} parameter \"{parameter}\"", nameof(mode));
        conditions.Add(new AnimatorCondition(mode, threshold, parameter) { ParameterIndex = p.Index });
        controller.Touch();
        return this;
    }

    private static float NonNegative(float value, string name)
    {
        if (float.IsNaN(value) || float.IsInfinity(value) || value < 0)
            throw new ArgumentOutOfRangeException(name, value, name + " is a finite number, 0 or more");
        return value;
    }

    public override string ToString() => $"{Source?.Name ?? "Any"} -> {Destination.Name}";
}

/// <summary>A state of a controller: a clip played at a speed, its transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<StateMachineBehaviour> behaviours = new();
    private float speed;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed)
    {
        this.controller = controller;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public AnimatorController Controller => controller;
    public string Name { get; }
    public AnimationClip? Clip { get; }

    public float Speed
    {
        get => speed;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(Speed), value, "A state's speed is a finite number, 0 or more");
            speed = value;
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;

    /// <summary>
    /// Adds a behaviour. One instance serves every animator that plays this controller, so it
    /// keeps no per-animator state; the animator comes as the first argument of each call.
    /// </summary>
    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        controller.Touch();
        return b;
    }

    /// <summary>Seconds one play of the state lasts at speed 1: its clip's length, or 1 without one.</summary>
    internal float Duration => Clip is { Length: > 0 } c ? c.Length : 1f;

    internal bool Loops => Clip is { Loop: true };

    internal void AddTransition(AnimatorTransition t) => transitions.Add(t);

    public override string ToString() => $"AnimatorState({Name})";
}

/// <summary>
/// Parameters, states and transitions of a state machine that animators play. An asset shared by
/// every animator that uses it; each animator keeps its own parameter values and state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> parameters = new();
    private readonly Dictionary<string, AnimatorControllerParameter> parametersByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyStateTransitions = new();
    private AnimatorState? defaultState;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>Bumped on every change, so animators that use the controller catch up.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    /// <summary>The state animators start in: the first one added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            if (value != null && !states.Contains(value)) throw new ArgumentException($"State '{value.Name}' belongs to another controller");
            defaultState = value;
            Touch();
        }
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorParameterType type) => Add(name, type, 0);

    public AnimatorControllerParameter AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        if (float.IsNaN(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue), "A parameter's default is a number");
        return Add(name, type, type switch
        {
            AnimatorParameterType.Int => MathF.Round(defaultValue),
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => defaultValue != 0 ? 1 : 0,
            _ => defaultValue,
        });
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorParameterType type, bool defaultValue) => AddParameter(name, type, defaultValue ? 1f : 0f);

    private AnimatorControllerParameter Add(string name, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name", nameof(name));
        if (parametersByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' has a parameter \"{name}\" already", nameof(name));
        var p = new AnimatorControllerParameter(name, type, value, parameters.Count);
        parameters.Add(p);
        parametersByName.Add(name, p);
        Touch();
        return p;
    }

    public AnimatorControllerParameter? FindParameter(string name) =>
        name != null && parametersByName.TryGetValue(name, out var p) ? p : null;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name", nameof(name));
        if (states.Any(s => s.Name == name)) throw new ArgumentException($"Controller '{Name}' has a state '{name}' already", nameof(name));
        var state = new AnimatorState(this, name, clip, speed);
        states.Add(state);
        defaultState ??= state;
        Touch();
        return state;
    }

    public AnimatorState? FindState(string name) => states.FirstOrDefault(s => s.Name == name);

    /// <summary>A transition from <paramref name="from"/>, or from any state when it is null.</summary>
    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (to.Controller != this || (from != null && from.Controller != this))
            throw new ArgumentException("A transition joins states of its own controller");
        var t = new AnimatorTransition(this, from, to);
        if (from == null) anyStateTransitions.Add(t);
        else from.AddTransition(t);
        Touch();
        return t;
    }

    public override string ToString() => $"AnimatorController({Name})";
}
