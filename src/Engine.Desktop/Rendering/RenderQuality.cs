namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>What the 3D pass draws at one graphics quality level.</summary>
/// <param name="ShadowMapSize">Side of the shadow map in texels; 0 draws no shadows.</param>
/// <param name="ShadowKernel">Width of the square of shadow-map taps per pixel (1, 2, 3), softening the edge.</param>
/// <param name="PointLights">Most point and spot lights lit per pixel.</param>
/// <param name="Particles">Whether particle sprites are drawn.</param>
/// <param name="Anisotropic">Whether textures use anisotropic filtering (sharper boards far down the lane).</param>
/// <param name="RenderScale">
/// Fraction of the window's width and height the world is drawn at, then stretched to fill it; below 1
/// it is drawn without the window's multisampling. Filling pixels is what costs most on a software
/// renderer, so this is the main dial of speed.
/// </param>
internal readonly record struct RenderQuality(int ShadowMapSize, int ShadowKernel, int PointLights, bool Particles, bool Anisotropic, float RenderScale)
{
    /// <summary>The level a software rasteriser starts at: the lane stays well above 60 frames a second there, shadows and all.</summary>
    public const int SoftwareDefaultLevel = 2;

    /// <summary>The settings of a level, "Very Low" (0) to "Ultra" (5); levels beyond are treated as the nearest.</summary>
    public static RenderQuality ForLevel(int level) => level switch
    {
        <= 0 => new(0, 0, 2, false, false, 0.5f),
        1 => new(0, 0, 3, false, false, 0.55f),
        2 => new(1024, 1, 3, true, false, 0.6f),
        3 => new(1024, 2, 4, true, false, 0.65f),
        4 => new(2048, 3, 6, true, false, 0.85f),
        _ => new(4096, 3, 8, true, true, 1f),
    };
}
