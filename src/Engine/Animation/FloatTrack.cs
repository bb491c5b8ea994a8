using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Animation;

/// <summary>
/// Keyframes of a float on a component of type <typeparamref name="T"/> (a widget's alpha, a light's
/// intensity), written through a setter; an object without such a component is left alone.
/// </summary>
public sealed class FloatTrack<T> : AnimationTrack where T : class
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly Action<T, float> _setter;

    public FloatTrack(string path, Action<T, float> setter, Interpolation interpolation, (float Time, float Value)[] keys)
        : base(path, interpolation)
    {
        _setter = setter;
        (_times, _values) = KeyframeSampler.Split(keys);
    }

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public float Evaluate(float time)
    {
        var u = KeyframeSampler.Locate(_times, time, Interpolation, out var i);
        return u == 0 ? _values[i] : _values[i] + (_values[i + 1] - _values[i]) * u;
    }

    internal override void Apply(SceneObject target, float time)
    {
        var component = target.Get<T>();
        if (component is not null) _setter(component, Evaluate(time));
    }
}
