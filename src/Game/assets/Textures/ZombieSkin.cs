namespace Oskerfell.Game.Assets.Textures;

/// <summary>The four looks a zombie pin can have; each pin gets one at random.</summary>
public enum ZombieSkin
{
    /// <summary>Green and rotting, in a brown shirt.</summary>
    Rotting,

    /// <summary>Grey-blue and drowned, in a navy shirt.</summary>
    Drowned,

    /// <summary>Purple and bruised, in a burgundy shirt.</summary>
    Bruised,

    /// <summary>Pale with dark veins, in an olive shirt.</summary>
    Pale,
}
