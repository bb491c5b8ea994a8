using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Animation;

/// <summary>One animated value of a clip, on the animator's object or on a descendant named by a path.</summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path, Interpolation interpolation)
    {
        Path = path;
        Interpolation = interpolation;
    }

    /// <summary>Names from the animator's object down to the animated one, separated by '/'; empty for the object itself.</summary>
    public string Path { get; }

    public Interpolation Interpolation { get; }

    /// <summary>Writes the track's value at <paramref name="time"/> (seconds into the clip) onto <paramref name="target"/>.</summary>
    internal abstract void Apply(SceneObject target, float time);
}
