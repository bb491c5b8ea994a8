using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Assets.Audio;
using Oskerfell.Game.Assets.Models;
using Oskerfell.Game.Assets.Textures;

namespace Oskerfell.Game.Assets;

/// <summary>
/// Makes the procedural sounds, textures and meshes on a worker thread, one after another, once the
/// first screen is up: the music the menus play first, then what the lane needs. What the lane draws is
/// handed to the window as it is made, to be put on the GPU before the lane opens. Whatever a scene asks
/// for before its turn is made on the spot instead, so nothing waits for this to finish. One worker, not
/// several: a software GL driver draws the frames meanwhile on every core.
/// </summary>
public static class AssetWarmUp
{
    public static Task Start(RenderPreloads gpu) => Task.Run(() =>
    {
        try
        {
            _ = GameSounds.MusicLoop.Samples;
            foreach (var mesh in LaneDrawnMeshes()) gpu.Add(mesh);
            foreach (var texture in new[] { LaneWoodTexture.Shared, BrickTexture.Shared, StoneTexture.Shared, BallTexture.Shared, CandleTexture.Shared })
                Ready(gpu, texture);
            foreach (var skin in Enum.GetValues<ZombieSkin>()) Ready(gpu, ZombieSkinTexture.For(skin));
            foreach (var name in GameSounds.Names) _ = GameSounds.Get(name).Samples;
        }
        catch (Exception ex)
        {
            Engine.Log.Log.Exception(ex);
        }
    });

    private static void Ready(RenderPreloads gpu, TextureData texture)
    {
        _ = texture.Mipmaps;
        gpu.Add(texture);
    }

    private static IEnumerable<Mesh> LaneDrawnMeshes()
    {
        var lane = LaneMeshes.Shared;
        var alley = AlleyMeshes.Shared;
        var pins = ZombiePinMeshes.Shared;
        Mesh[] drawn =
        [
            lane.Wood, lane.Gutters, lane.Trim, lane.Pit, lane.Markings, lane.MachineHousing, lane.MachineLight, lane.SweepBar,
            alley.Walls, alley.Ceiling, alley.Stonework, alley.Candles,
            pins.Model, pins.FarModel, BallMesh.Shared,
        ];
        // A fallen pin is drawn part by part, as its ragdoll lies.
        return drawn.Concat(ZombiePinRig.Nodes.Select(node => pins.Part(node.Name)));
    }
}
