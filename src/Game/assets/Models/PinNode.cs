using System.Numerics;

namespace Oskerfell.Game.Assets.Models;

/// <summary>
/// One body part of a zombie pin: its node name, shared by the rigid model and the ragdoll, its
/// parent, where it sits in the parent's space at rest, and a capsule (in its own space, metres)
/// that fits it, for the ragdoll's collider and joint set-up.
/// </summary>
public sealed record PinNode(string Name, string? Parent, Vector3 RestPosition, Vector3 CapsuleFrom, Vector3 CapsuleTo, float CapsuleRadius, float MassShare);
