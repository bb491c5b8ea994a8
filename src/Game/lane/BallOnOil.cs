using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Gives the ball the grip of the boards under it, every physics step: the oil's friction up to the end
/// of the pattern, the dry back end's beyond it, and the ball's own surface once it reaches the pin deck;
/// in a gutter, the oil's.
/// One unbroken lane slab carries no seam for the ball to hop on where the oil ends. On the boards the
/// ball barely bounces, so it settles into its roll at once; among the pins it is lively again, and its
/// contacts are looked for finely (<see cref="Rigidbody.PreciseContacts"/>) so the pins it strikes fly true;
/// on the boards and in the gutters it rolls as the lane's prediction of its path does.
/// </summary>
public sealed class BallOnOil : Component
{
    /// <summary>The lane's dressing.</summary>
    public OilPattern Oil = OilPattern.Standard;

    /// <summary>Where the boards end and the pin deck begins (Z, metres).</summary>
    public float DeckStartZ;

    /// <summary>Half the width of the boards (X, metres): beyond it the ball is in a gutter.</summary>
    public float BoardsHalfWidth;

    /// <summary>Bounciness of the ball on the boards.</summary>
    public float LaneRestitution = 0.1f;

    /// <summary>The ball's surface on the pin deck and among the pins.</summary>
    public PhysicsMaterial DeckSurface = PhysicsMaterial.Default;

    private Rigidbody _rigidbody = null!;
    private PhysicsMaterial _oiled = null!;
    private PhysicsMaterial _dry = null!;

    protected override void OnLoad()
    {
        _rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{Name} has no physics body.");
        _oiled = new PhysicsMaterial { Friction = Oil.OiledFriction, Restitution = LaneRestitution };
        _dry = new PhysicsMaterial { Friction = Oil.DryFriction, Restitution = LaneRestitution };
    }

    protected override void OnPhysicsStep()
    {
        var position = _rigidbody.Position;
        // A gutter ball stays dull all the way into the pit, so it cannot bounce out of the channel.
        var surface = MathF.Abs(position.X) > BoardsHalfWidth ? _oiled
            : position.Z >= DeckStartZ ? DeckSurface
            : position.Z < Oil.OiledLength ? _oiled : _dry;
        if (!ReferenceEquals(_rigidbody.Material, surface)) _rigidbody.Material = surface;
        _rigidbody.PreciseContacts = ReferenceEquals(surface, DeckSurface);
    }
}
