using Oskerfell.Game.Assets.Audio;
using Oskerfell.Game.Assets.Models;
using Oskerfell.Game.Assets.Textures;

namespace Oskerfell.Game.Assets;

/// <summary>
/// Makes the procedural sounds, textures and meshes on a worker thread, one after another, once the
/// first screen is up: the music the menus play first, then what the lane needs. Whatever a scene
/// asks for before its turn is made on the spot instead, so nothing waits for this to finish.
/// </summary>
public static class AssetWarmUp
{
    public static Task Start() => Task.Run(() =>
    {
        try
        {
            _ = GameSounds.MusicLoop.Samples;
            _ = LaneMeshes.Shared;
            _ = AlleyMeshes.Shared;
            _ = ZombiePinMeshes.Shared;
            _ = BallMesh.Shared;
            foreach (var texture in new[] { LaneWoodTexture.Shared, BrickTexture.Shared, StoneTexture.Shared, BallTexture.Shared, CandleTexture.Shared })
                _ = texture.Mipmaps;
            foreach (var skin in Enum.GetValues<ZombieSkin>()) _ = ZombieSkinTexture.For(skin).Mipmaps;
            foreach (var name in GameSounds.Names) _ = GameSounds.Get(name).Samples;
        }
        catch (Exception ex)
        {
            Engine.Log.Log.Exception(ex);
        }
    });
}
