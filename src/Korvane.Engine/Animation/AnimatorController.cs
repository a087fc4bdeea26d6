namespace Korvane.Engine;

public enum AnimParamType { Float, Int, Bool, Trigger }

/// <summary>A parameter with its starting value (bools and triggers: non-zero is set).</summary>
public sealed record AnimParam(string Name, AnimParamType Type, float Default = 0);

public enum AnimConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>If/IfNot test bools and triggers; the others compare a float or int with <see cref="Threshold"/>.</summary>
public sealed record AnimCondition(string Param, AnimConditionMode Mode, float Threshold = 0)
{
    public static AnimCondition Trigger(string p) => new(p, AnimConditionMode.If);
    public static AnimCondition IsTrue(string p) => new(p, AnimConditionMode.If);
    public static AnimCondition IsFalse(string p) => new(p, AnimConditionMode.IfNot);
}

/// <summary>
/// A move to state <see cref="To"/> when every condition holds and, with <see cref="HasExitTime"/>, once the state's
/// normalized time reaches <see cref="ExitTime"/>. A transition with neither conditions nor exit time never fires.
/// </summary>
public sealed class AnimTransition
{
    public string To;
    public List<AnimCondition> Conditions;
    public bool HasExitTime;
    public float ExitTime;
    /// <summary>For any-state transitions: may they restart the state that is already playing?</summary>
    public bool CanTransitionToSelf;

    public AnimTransition(string to, IEnumerable<AnimCondition>? conditions = null, bool hasExitTime = false, float exitTime = 1)
    {
        To = to ?? "";
        Conditions = conditions?.ToList() ?? new();
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
    }
}

public sealed class AnimState
{
    public string Name;
    public AnimationClip? Clip;
    public float Speed;
    public List<AnimTransition> Transitions;

    public AnimState(string name, AnimationClip? clip, float speed = 1, IEnumerable<AnimTransition>? transitions = null)
    {
        Name = name ?? "";
        Clip = clip;
        Speed = speed;
        Transitions = transitions?.ToList() ?? new();
    }

    public float Length => Clip?.Length ?? 0;
}

/// <summary>States, transitions and parameters of an <see cref="Animator"/>. One layer, no blending.</summary>
public sealed class AnimatorController
{
    public string DefaultState = "";
    public List<AnimState> States = new();
    public List<AnimParam> Parameters = new();
    public List<AnimTransition> AnyState = new();

    public AnimState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Adds a state; the first one added becomes the default unless one is set.</summary>
    public AnimState AddState(string name, AnimationClip? clip, float speed = 1)
    {
        var s = new AnimState(name, clip, speed);
        States.Add(s);
        if (DefaultState.Length == 0) DefaultState = name;
        return s;
    }

    public AnimatorController AddParameter(string name, AnimParamType type, float defaultValue = 0)
    {
        Parameters.Add(new AnimParam(name, type, defaultValue));
        return this;
    }

    public AnimatorController AddTransition(string from, AnimTransition t)
    {
        var s = Find(from);
        if (s is null) EngineLog.Error($"Animator controller has no state '{from}' to add a transition to.");
        else s.Transitions.Add(t);
        return this;
    }

    public AnimatorController AddAnyStateTransition(AnimTransition t)
    {
        AnyState.Add(t);
        return this;
    }
}
