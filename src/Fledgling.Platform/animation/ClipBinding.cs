using Fledgling.Platform.Core;

namespace Fledgling.Platform.Animation;

/// <summary>A clip's curves bound to the transforms they drive below one animated entity.</summary>
internal sealed class ClipBinding
{
    private readonly AnimationClip clip;
    private readonly int[] groups;
    private readonly PoseBuffer pose;

    public ClipBinding(AnimationClip clip, Transform root, PoseBuffer pose)
    {
        this.clip = clip;
        this.pose = pose;
        groups = new int[clip.Curves.Count];
        for (int i = 0; i < groups.Length; i++)
        {
            ClipCurve curve = clip.Curves[i];
            Transform? target = Find(root, curve.Path);
            if (target == null)
            {
                Log.Warning($"animation clip '{clip}': no entity '{curve.Path}' below '{root.Path}'; its {curve.Property} curve is skipped");
                groups[i] = -1;
                continue;
            }
            groups[i] = pose.GroupFor(target, curve.Property);
        }
    }

    public AnimationClip Clip => clip;

    /// <summary>Adds the clip's pose at a clip time (already wrapped or clamped) with a weight.</summary>
    public void Sample(float clipTime, float weight)
    {
        for (int i = 0; i < groups.Length; i++)
        {
            if (groups[i] < 0) continue;
            ClipCurve curve = clip.Curves[i];
            pose.Add(groups[i], curve.Axis, curve.Curve.Evaluate(clipTime), weight);
        }
    }

    /// <summary>The transform at a '/'-separated path below root ("" is root itself), inactive ones included.</summary>
    public static Transform? Find(Transform root, string path)
    {
        Transform? current = root;
        if (path.Length == 0) return current;
        foreach (string part in path.Split('/'))
        {
            current = current.Find(part);
            if (current == null) return null;
        }
        return current;
    }
}
