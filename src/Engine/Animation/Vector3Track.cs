using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Animation;

/// <summary>Keyframes of a transform's local position or scale.</summary>
public sealed class Vector3Track : AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

    public Vector3Track(string path, TransformChannel channel, Interpolation interpolation, (float Time, Vector3 Value)[] keys)
        : base(path, interpolation)
    {
        Channel = channel;
        (_times, _values) = KeyframeSampler.Split(keys);
    }

    public TransformChannel Channel { get; }

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public Vector3 Evaluate(float time)
    {
        var u = KeyframeSampler.Locate(_times, time, Interpolation, out var i);
        return u == 0 ? _values[i] : PortableMath.Lerp(_values[i], _values[i + 1], u);
    }

    internal override void Apply(SceneObject target, float time)
    {
        var value = Evaluate(time);
        if (Channel == TransformChannel.Position) target.Transform.LocalPosition = value;
        else target.Transform.LocalScale = value;
    }
}
