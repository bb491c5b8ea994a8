using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Animation;

/// <summary>Keyframes of a transform's local rotation, blended along the shortest arc.</summary>
public sealed class RotationTrack : AnimationTrack
{
    private readonly float[] _times;
    private readonly Quaternion[] _values;

    public RotationTrack(string path, Interpolation interpolation, (float Time, Quaternion Value)[] keys)
        : base(path, interpolation)
    {
        (_times, _values) = KeyframeSampler.Split(keys);
    }

    /// <summary>The rotation at <paramref name="time"/> seconds.</summary>
    public Quaternion Evaluate(float time)
    {
        var u = KeyframeSampler.Locate(_times, time, Interpolation, out var i);
        return u == 0 ? _values[i] : PortableMath.Slerp(_values[i], _values[i + 1], u);
    }

    internal override void Apply(SceneObject target, float time) => target.Transform.LocalRotation = Evaluate(time);
}
