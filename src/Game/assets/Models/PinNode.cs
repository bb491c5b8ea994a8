using System.Numerics;

namespace Oskerfell.Game.Assets.Models;

/// <summary>
/// One body part of a zombie pin: its node name, shared by the rigid model and the ragdoll, its
/// parent, its rest pose in the parent's space, and a capsule along the node's own Y axis that fits
/// the part (centre in the node's space, full height including the rounded ends, radius; metres),
/// ready for a capsule collider on the ragdoll. Limbs hang along their node's -Y, so a joint's twist
/// axis is the node's Y axis. <see cref="MassShare"/> is the part's fraction of the pin's mass.
/// </summary>
public sealed record PinNode(
    string Name,
    string? Parent,
    Vector3 RestPosition,
    Quaternion RestRotation,
    Vector3 CapsuleCentre,
    float CapsuleHeight,
    float CapsuleRadius,
    float MassShare);
