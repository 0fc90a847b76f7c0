namespace Fledgling.Platform.Animation;

/// <summary>A state machine of an animator controller. Later layers override earlier ones where both animate.</summary>
public sealed class AnimatorLayer(string name, IReadOnlyList<AnimatorState> states, int defaultState, IReadOnlyList<AnimatorTransition> transitions)
{
    public string Name { get; } = name;

    public IReadOnlyList<AnimatorState> States { get; } = states;

    public int DefaultState { get; } = defaultState;

    public IReadOnlyList<AnimatorTransition> Transitions { get; } = transitions;

    /// <summary>Index of the state with this exact name, or -1.</summary>
    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i].Name == stateName) return i;
        }
        return -1;
    }
}
