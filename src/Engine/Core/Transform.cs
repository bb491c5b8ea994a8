using System.Numerics;

namespace Oskerfell.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Y is up, units are metres.
/// World values are derived from the parent chain on demand, so nothing goes stale.
/// </summary>
public sealed class Transform
{
    // One count for every transform of the process, so a change anywhere up a chain gives a stamp
    // above any that chain had before, whatever moved and in which order.
    private static long _lastStamp;

    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private long _stamp;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Position relative to the parent, in metres.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>
    /// The latest stamp of this transform and every one above it: while it stays the same, so do
    /// <see cref="Position"/>, <see cref="Rotation"/> and <see cref="LossyScale"/>, to the bit, and
    /// whoever keeps a copy of them (the physics, once a step for every body) need not work them out again.
    /// </summary>
    public long PoseStamp
    {
        get
        {
            var latest = _stamp;
            for (var p = Parent; p is not null; p = p.Parent)
                if (p._stamp > latest) latest = p._stamp;
            return latest;
        }
    }

    private void Touch() => _stamp = Interlocked.Increment(ref _lastStamp);

    /// <summary>Position in the world, in metres.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent is null
            ? value
            : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Product of the scales down the parent chain (rotation is ignored, as no object is sheared).</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>
    /// <see cref="Position"/>, <see cref="Rotation"/> and <see cref="LossyScale"/> in one walk up the parent
    /// chain, to the same bits: asked for one by one, each level asks its parent for all three again.
    /// </summary>
    public void WorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = LocalPosition;
            rotation = LocalRotation;
            scale = LocalScale;
            return;
        }
        Parent.WorldPose(out var parentPosition, out var parentRotation, out var parentScale);
        position = Vector3.Transform(LocalPosition * parentScale, parentRotation) + parentPosition;
        rotation = Quaternion.Normalize(parentRotation * LocalRotation);
        scale = parentScale * LocalScale;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The matrix that draws this object; the physics and the lane read <see cref="Position"/> and <see cref="Rotation"/> instead.</summary>
#pragma warning disable RS0030 // matrix products fuse where the processor can, which drawing does not mind
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(LocalScale)
                * Matrix4x4.CreateFromQuaternion(LocalRotation)
                * Matrix4x4.CreateTranslation(LocalPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }
#pragma warning restore RS0030

    public Vector3 TransformPoint(Vector3 local)
    {
        WorldPose(out var position, out var rotation, out var scale);
        return Vector3.Transform(local * scale, rotation) + position;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        WorldPose(out var position, out var rotation, out var scale);
        var unrotated = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        return new Vector3(
            scale.X == 0 ? 0 : unrotated.X / scale.X,
            scale.Y == 0 ? 0 : unrotated.Y / scale.Y,
            scale.Z == 0 ? 0 : unrotated.Z / scale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves this transform under <paramref name="parent"/>; with <paramref name="keepWorld"/> it stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");

        var position = Position;
        var rotation = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Touch();
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
        }
        SceneObject.OnParentChanged();
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in _children)
            if (child.SceneObject.Name == childName) return child;
        return null;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);
}
