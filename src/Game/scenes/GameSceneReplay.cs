using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Scenes;

/// <summary>The lane's instant replay of a strike: the bowl's tape, the camera at the pin deck and the replay's banner.</summary>
public static class GameSceneReplay
{
    public const string CameraName = "ReplayCamera";
    public const string BannerName = "InstantReplayBanner";

    /// <summary>Above the lane's overlay, below the pause cards and an advert.</summary>
    private const int BannerSortOrder = 300;

    /// <summary>
    /// Low over the lane a stride short of the head pin and a little to the right, just in front of the
    /// machine: the whole rack fills the picture, the ball rolls in under the camera and the pins fly off
    /// across the deck.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0.22f, 0.42f, FoulLineToHeadPin - 1.45f);

    public static readonly Vector3 CameraTarget = new(-0.02f, 0.2f, FoulLineToHeadPin + 0.35f);

    public static InstantReplay Build(Scene scene, LaneBuilderResult lane, GameManager manager)
    {
        var tape = manager.SceneObject.Add<BowlTape>();
        var cameraObject = lane.Root.CreateChild(CameraName);
        cameraObject.Transform.Position = CameraPosition;
        var deck = cameraObject.Add<Camera>(c =>
        {
            c.FieldOfViewDegrees = 55f;
            c.FogHalfDistance = 14f;
            c.FarClip = 30f;
            c.Background = lane.Camera.Get<Camera>()!.Background;
        });
        deck.LookAt(CameraTarget);
        deck.Enabled = false;

        return manager.SceneObject.Add<InstantReplay>(r =>
        {
            r.Tape = tape;
            r.Manager = manager;
            r.LaneCamera = lane.Camera.Get<Camera>();
            r.DeckCamera = deck;
            r.Banner = Banner(scene);
        });
    }

    /// <summary>The title under the scorecard and how to skip at the foot, each on a dark band; the lane shows between them.</summary>
    private static SceneObject Banner(Scene scene)
    {
        var root = scene.CreateObject(BannerName);
        root.Add<Canvas>(c =>
        {
            c.SortOrder = BannerSortOrder;
            // Modal: no key or press reaches the lane's controls under the replay.
            c.Modal = true;
        });
        var titleTop = GameSceneOverlay.ScorecardTop + ScorecardView.TotalHeight + 20;
        // A dark band behind each line, so the words read over the machine's lights and the lane's
        // controls, which wait under the replay, do not look pressable.
        // The title's band meets the lane's own band behind the scorecard, leaving no strip of the machine's lights between.
        var laneBandEnd = GameSceneOverlay.ScorecardTop + ScorecardView.TotalHeight / 2;
        Band(root, "TitleBand", laneBandEnd, titleTop + 150 - laneBandEnd);
        Band(root, "SkipBand", 1570, 4000);
        var title = FrontEndScenery.Label(root, "Title", "lane_replay_title", 96, Theme.Slime, 40, titleTop + 10, 1000, 130);
        title.Text = "INSTANT REPLAY";
        title.FontPath = Theme.DisplayFont;
        title.Outline = true;
        var skip = FrontEndScenery.Label(root, "Skip", "lane_replay_skip", 48, Theme.Bone, 40, 1680, 1000, 110);
        skip.Text = "Tap or press a key to skip";
        root.SetActive(false);
        return root;
    }

    private static void Band(SceneObject root, string name, float y, float height) =>
        root.CreateChild(name).Add<Panel>(p =>
        {
            // Reaches past the page on wide windows.
            p.Place(-4000, y, 9080, height);
            p.Roundness = 0;
            p.Color = Theme.Night with { W = 0.85f };
            p.RaycastTarget = false;
        });
}
