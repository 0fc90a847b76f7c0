using Fledgling.Platform.Core;

namespace Fledgling.Platform.Animation;

/// <summary>
/// The states, transitions and parameters an <see cref="Animator"/> runs (content/animation/*.controller.json).
/// </summary>
public sealed class AnimatorController : IAsset
{
    public AnimatorController(IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayer> layers)
    {
        Parameters = parameters;
        Layers = layers;
        var clips = new List<AnimationClip>();
        foreach (AnimatorLayer layer in layers)
        {
            foreach (AnimatorState state in layer.States)
            {
                if (state.Clip != null) clips.Add(state.Clip);
            }
        }
        AnimationClips = clips;
    }

    public string AssetPath { get; set; } = "";

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorLayer> Layers { get; }

    /// <summary>The clip of every state, layer by layer in file order (a clip used by two states appears twice).</summary>
    public IReadOnlyList<AnimationClip> AnimationClips { get; }

    /// <summary>Index of the parameter with this exact name, or -1.</summary>
    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
        {
            if (Parameters[i].Name == name) return i;
        }
        return -1;
    }

    public override string ToString() => AssetPath.Length > 0 ? AssetPath : "animator controller";
}
