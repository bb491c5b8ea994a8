namespace Oskerfell.Engine.Animation;

/// <summary>Which vector of a transform a track drives, always relative to the parent.</summary>
public enum TransformChannel
{
    /// <summary>Local position in metres.</summary>
    Position,

    /// <summary>Local scale, 1 being the model's own size.</summary>
    Scale,
}
