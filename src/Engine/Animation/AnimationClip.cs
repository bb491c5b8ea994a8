using System.Numerics;

namespace Oskerfell.Engine.Animation;

/// <summary>
/// A timeline of keyframed tracks and events. Build it once with the chained methods below and share it
/// between any number of animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    /// <param name="name">Shown in logs.</param>
    /// <param name="lengthSeconds">Duration of one pass; 0 makes a clip that only sets a pose.</param>
    /// <param name="looping">Whether a state playing the clip starts over at the end, unless the state says otherwise.</param>
    public AnimationClip(string name, float lengthSeconds, bool looping = false)
    {
        if (!(lengthSeconds >= 0) || float.IsInfinity(lengthSeconds)) throw new ArgumentOutOfRangeException(nameof(lengthSeconds));
        Name = name;
        Length = lengthSeconds;
        Looping = looping;
    }

    public string Name { get; }

    /// <summary>Seconds in one pass of the clip.</summary>
    public float Length { get; }

    public bool Looping { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events ordered by time, then by the order they were added.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Animates the local position (metres) of the object at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(new Vector3Track(path, TransformChannel.Position, interpolation, keys));

    /// <summary>Animates the local scale of the object at <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(new Vector3Track(path, TransformChannel.Scale, interpolation, keys));

    /// <summary>Animates the local rotation of the object at <paramref name="path"/>.</summary>
    public AnimationClip Rotation(string path, Interpolation interpolation, params (float Time, Quaternion Value)[] keys) =>
        Add(new RotationTrack(path, interpolation, keys));

    /// <summary>Animates a float of the <typeparamref name="T"/> component on the object at <paramref name="path"/> through <paramref name="setter"/>.</summary>
    public AnimationClip Float<T>(string path, Action<T, float> setter, Interpolation interpolation, params (float Time, float Value)[] keys)
        where T : class =>
        Add(new FloatTrack<T>(path, setter, interpolation, keys));

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Calls <paramref name="methodName"/> with no argument when playback passes <paramref name="time"/> seconds.</summary>
    public AnimationClip Event(float time, string methodName) => AddEvent(time, methodName, null);

    public AnimationClip Event(float time, string methodName, string argument) => AddEvent(time, methodName, argument);

    public AnimationClip Event(float time, string methodName, float argument) => AddEvent(time, methodName, argument);

    public AnimationClip Event(float time, string methodName, int argument) => AddEvent(time, methodName, argument);

    private AnimationClip AddEvent(float time, string methodName, object? argument)
    {
        if (!(time >= 0 && time <= Length)) throw new ArgumentOutOfRangeException(nameof(time), $"An event of {Name} must lie within its {Length} s.");
        var at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, new AnimationEvent(time, methodName, argument));
        return this;
    }

    public override string ToString() => Name;
}
