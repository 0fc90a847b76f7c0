using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Animation;

/// <summary>
/// The animated values of one animated entity, grouped per target and property. Each pass starts from the
/// targets' current values (the base); weighted clip samples then pull axes away from it
/// (value = base + Σ weight·(sample − base)), so a cross-fade between two clips is exact where both animate and
/// eases away from or toward the base where only one does. <see cref="Apply"/> writes each group at once.
/// </summary>
internal sealed class PoseBuffer
{
    private readonly List<Group> groups = new();

    public int GroupFor(Transform target, ClipProperty property)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].Target == target && groups[i].Property == property) return i;
        }
        groups.Add(new Group(target, property));
        return groups.Count - 1;
    }

    public void Clear() => groups.Clear();

    public void Begin()
    {
        foreach (Group g in groups) g.Begin();
    }

    public void Add(int group, int axis, float value, float weight) => groups[group].Add(axis, value, weight);

    public void Apply()
    {
        foreach (Group g in groups) g.Write();
        foreach (Group g in groups) g.Written = g.Target.Version;
    }

    private sealed class Group(Transform target, ClipProperty property)
    {
        public readonly Transform Target = target;
        public readonly ClipProperty Property = property;
        public int Written = int.MinValue;
        private Vector3 baseValue;
        private Vector3 delta;
        private int axes;
        private float activeWeight;
        private bool activeValue;

        public void Begin()
        {
            delta = Vector3.Zero;
            axes = 0;
            activeWeight = 0f;
            // Rotation is kept as the Euler angles last written, so reading the quaternion back does not fold
            // angles into another triple; it is re-read only when something else moved the target.
            if (Property == ClipProperty.Rotation && Target.Version == Written) return;
            baseValue = Property switch
            {
                ClipProperty.Position => Target.LocalPosition,
                ClipProperty.Rotation => Target.LocalEulerAngles,
                ClipProperty.Scale => Target.LocalScale,
                _ => Vector3.Zero,
            };
        }

        public void Add(int axis, float value, float weight)
        {
            if (Property == ClipProperty.Active)
            {
                if (weight < activeWeight) return;
                activeWeight = weight;
                activeValue = value > 0.5f;
                axes = 1;
                return;
            }
            float b = axis == 0 ? baseValue.X : axis == 1 ? baseValue.Y : baseValue.Z;
            float d = weight * (value - b);
            if (axis == 0) delta.X += d;
            else if (axis == 1) delta.Y += d;
            else delta.Z += d;
            axes |= 1 << axis;
        }

        public void Write()
        {
            if (axes == 0 || !Entity.Exists(Target.Entity)) return;
            switch (Property)
            {
                case ClipProperty.Position: Target.LocalPosition = baseValue + delta; break;
                case ClipProperty.Scale: Target.LocalScale = baseValue + delta; break;
                case ClipProperty.Rotation:
                    baseValue += delta;
                    Target.LocalEulerAngles = baseValue;
                    break;
                default: Target.Entity.SetActive(activeValue); break;
            }
        }
    }
}
