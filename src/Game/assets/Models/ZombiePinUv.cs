namespace Oskerfell.Game.Assets.Models;

/// <summary>
/// Where each part of a zombie pin finds itself on a skin texture. U runs once around a part
/// (0.5 faces the bowler); V bands from the top: head, chest and neck, belly and hips, legs, arms.
/// The head gets the most room because the face is what the player looks at.
/// </summary>
public static class ZombiePinUv
{
    public const float HeadTop = 0f;
    public const float HeadBottom = 0.30f;
    public const float ChestBottom = 0.50f;
    public const float HipsBottom = 0.70f;
    public const float LegsTop = 0.70f;
    public const float LegsBottom = 0.80f;
    public const float UpperArmTop = 0.80f;
    public const float UpperArmBottom = 0.88f;
    public const float LowerArmTop = 0.88f;
    public const float HandBottom = 1.0f;

    /// <summary>Heights (metres above the base) at the band borders of the body.</summary>
    public const float HeadBottomY = 0.282f;
    public const float ChestBottomY = 0.175f;
    public const float HipsBottomY = 0.065f;

    /// <summary>V of the body's surface at height <paramref name="y"/>.</summary>
    public static float BodyV(float y)
    {
        if (y >= HeadBottomY) return Lerp(HeadBottom, HeadTop, (y - HeadBottomY) / (LaneDimensions.PinHeight - HeadBottomY));
        if (y >= ChestBottomY) return Lerp(ChestBottom, HeadBottom, (y - ChestBottomY) / (HeadBottomY - ChestBottomY));
        return Lerp(HipsBottom, ChestBottom, Math.Clamp((y - HipsBottomY) / (ChestBottomY - HipsBottomY), 0f, 1f));
    }

    /// <summary>Height on the body shown at <paramref name="v"/> (inverse of <see cref="BodyV"/> within the body bands).</summary>
    public static float BodyY(float v)
    {
        if (v <= HeadBottom) return Lerp(LaneDimensions.PinHeight, HeadBottomY, (v - HeadTop) / (HeadBottom - HeadTop));
        if (v <= ChestBottom) return Lerp(HeadBottomY, ChestBottomY, (v - HeadBottom) / (ChestBottom - HeadBottom));
        return Lerp(ChestBottomY, HipsBottomY, (v - ChestBottom) / (HipsBottom - ChestBottom));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
