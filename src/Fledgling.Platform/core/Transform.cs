using System.Numerics;

namespace Fledgling.Platform.Core;

/// <summary>
/// Position, rotation and scale of an entity, local to its parent, with world values cached until something
/// above changes. Angles are Euler degrees in the game frame and read back in 0..360.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    internal Transform(Entity entity) => Entity = entity;

    public Entity Entity { get; }

    public Transform? Parent { get; private set; }

    /// <summary>Children in order. Do not modify: use <see cref="SetParent"/>.</summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Grows by one every time the world placement of this transform changes (for physics sync).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Set by the physics world on the transforms it follows: the first change of world placement after the
    /// world last looked adds the transform here once, so the world visits only what moved.
    /// </summary>
    internal List<Transform>? movedList;

    /// <summary>True while this transform waits in <see cref="movedList"/>.</summary>
    internal bool inMovedList;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(localRotation);
        set => LocalRotation = VectorMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return worldScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = VectorMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 p = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDivide(p.X, worldScale.X), SafeDivide(p.Y, worldScale.Y), SafeDivide(p.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by an angle in degrees about an axis given in this transform's own frame.</summary>
    public void Rotate(Vector3 localAxis, float angleDegrees)
    {
        Vector3 axis = VectorMath.Normalize(localAxis);
        if (axis == Vector3.Zero) return;
        LocalRotation = localRotation * Quaternion.CreateFromAxisAngle(axis, angleDegrees * VectorMath.Deg2Rad);
    }

    /// <summary>Rotates by Euler degrees applied in this transform's own frame.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * VectorMath.FromEuler(eulerDegrees);

    /// <summary>Rotates by an angle in degrees about an axis given in world space.</summary>
    public void RotateWorld(Vector3 worldAxis, float angleDegrees)
    {
        Vector3 axis = VectorMath.Normalize(worldAxis);
        if (axis == Vector3.Zero) return;
        Rotation = Quaternion.CreateFromAxisAngle(axis, angleDegrees * VectorMath.Deg2Rad) * Rotation;
    }

    /// <summary>Turns forward to face a world point, keeping up close to worldUp.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = VectorMath.LookRotation(worldPoint - Position, worldUp);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Re-parents this transform as the last child of parent (null = scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (Transform? p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Entity.Name}' cannot become a child of its own descendant");
        }
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(scale.X, ps.X), SafeDivide(scale.Y, ps.Y), SafeDivide(scale.Z, ps.Z));
        }
        else
        {
            MarkDirty();
        }
        Entity.OnParentChanged();
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    public bool IsChildOf(Transform other)
    {
        for (Transform? p = Parent; p != null; p = p.Parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    /// <summary>Path from the scene root, names joined by '/', e.g. "Player/Camera".</summary>
    public string Path => Parent == null ? Entity.Name : Parent.Path + "/" + Entity.Name;

    /// <summary>First direct child with the exact name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (Transform child in children)
        {
            if (child.Entity.Name == name) return child;
        }
        return null;
    }

    private void MarkDirty()
    {
        Version++;
        if (movedList != null && !inMovedList)
        {
            inMovedList = true;
            movedList.Add(this);
        }
        if (worldDirty) { MarkChildrenDirty(); return; }
        worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        if (Parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            Parent.Refresh();
            worldRotation = Quaternion.Normalize(Parent.worldRotation * localRotation);
            worldScale = Parent.worldScale * localScale;
            worldPosition = Parent.worldPosition + Vector3.Transform(localPosition * Parent.worldScale, Parent.worldRotation);
        }
        worldDirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
