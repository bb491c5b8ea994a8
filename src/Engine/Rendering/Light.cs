using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Rendering;

/// <summary>A light at its object's position, shining along the object's forward (+Z) where that matters.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;

    /// <summary>Colour of the light (RGB, 0 to 1).</summary>
    public Vector3 Colour { get; set; } = Vector3.One;

    /// <summary>Brightness multiplier of <see cref="Colour"/>.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded to nothing.</summary>
    public float Range { get; set; } = 5f;

    /// <summary>Full opening angle of a spot light's cone, degrees.</summary>
    public float SpotAngleDegrees { get; set; } = 45f;

    /// <summary>Whether this light casts shadows; the backend draws shadows of the first directional light that asks for them.</summary>
    public bool CastShadows { get; set; }

    /// <summary>
    /// Half size in metres of the world box, centred on the light's object, that receives the shadows of a
    /// directional light; a tight box gives sharper shadows from the same shadow map.
    /// </summary>
    public Vector3 ShadowHalfExtents { get; set; } = new(5, 5, 5);

    /// <summary>World direction the light shines in (directional and spot).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Of(Host).Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).Lights.Remove(this);
}
