namespace Engine.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>How a transition's condition tests its parameter.</summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;
    private ParameterId? id;

    /// <summary>The id of <see cref="parameter"/> (<see cref="Animator.StringToHash"/>), kept while the name stays the same.</summary>
    internal int ParameterHash => ParameterId.Of(parameter, ref id);
}

/// <summary>A parameter name with its id, worked out once per name a field holds (one reference: read whole by any thread).</summary>
internal sealed class ParameterId(string name, int hash)
{
    private readonly string name = name;
    private readonly int hash = hash;

    public static int Of(string name, ref ParameterId? cached)
    {
        var c = cached;
        if (c != null && ReferenceEquals(c.name, name)) return c.hash;
        cached = c = new ParameterId(name, Animator.StringToHash(name));
        return c.hash;
    }
}

/// <summary>A move to another state when all conditions hold (and, with an exit time, once it is reached).</summary>
public sealed class AnimatorStateTransition
{
    public string destinationState = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state from which the transition may start.</summary>
    public float exitTime = 1f;
    /// <summary>Cross-fade length in seconds.</summary>
    public float duration = 0.25f;
}

/// <summary>A named state: a clip (or none: a pose held by code), speed, and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? motion;
    public float speed = 1f;
    /// <summary>Name of a float parameter that multiplies the speed, or empty.</summary>
    public string speedParameter = "";
    /// <summary>Name of a float parameter added to the state's normalised time when sampled, or empty.</summary>
    public string cycleOffsetParameter = "";
    /// <summary>Length in seconds when there is no clip.</summary>
    public float length = 1f;
    public bool loop;
    public List<AnimatorStateTransition> transitions = new();
    private ParameterId? speedId, cycleOffsetId;

    internal int SpeedParameterHash => ParameterId.Of(speedParameter, ref speedId);
    internal int CycleOffsetParameterHash => ParameterId.Of(cycleOffsetParameter, ref cycleOffsetId);

    public float Length => motion != null && motion.Length > 0f ? motion.Length : length;
    public bool IsLooping => motion?.IsLooping ?? loop;
}

public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public List<AnimatorState> states = new();
    /// <summary>Transitions from any state.</summary>
    public List<AnimatorStateTransition> anyStateTransitions = new();
    public string defaultState = "";
    public float defaultWeight = 1f;
    /// <summary>Runs the IK pass (<c>OnIKPass</c>) for this layer.</summary>
    public bool iKPass;

    public AnimatorState? Find(string stateName)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].name == stateName) return states[i];
        return null;
    }
}

/// <summary>The data of an <see cref="Animator"/>: parameters and layers of states, set by content.</summary>
public sealed class AnimatorController
{
    public string name = "";
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorControllerLayer> layers = new() { new AnimatorControllerLayer() };

    /// <summary>Adds a parameter (content helper).</summary>
    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = type });
        return this;
    }

    /// <summary>Adds a state to a layer (content helper); the first state of a layer is its default.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? motion = null, int layer = 0)
    {
        var l = layers[layer];
        var state = new AnimatorState { name = stateName, motion = motion };
        l.states.Add(state);
        if (l.defaultState.Length == 0) l.defaultState = stateName;
        return state;
    }
}
