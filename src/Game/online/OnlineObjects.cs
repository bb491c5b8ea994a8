using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Online;

/// <summary>
/// The objects that carry the online side through the whole run: the backend manager, the
/// connection holder, the push provider's keeper and the notification toast. Put them in the
/// first scene; copies in later scenes remove themselves.
/// </summary>
public static class OnlineObjects
{
    public static void AddTo(Scene scene)
    {
        scene.CreateObject("GameSparksConnection").Add<GameSparksConnection>();
        scene.CreateObject("GameSparkManager").Add<GameSparkManager>();
        if (GameSparkManager.instance is not null && !GameSparkManager.instance.IsDestroyed) return;
        scene.CreateObject("PushManager").Add<PushManager>();
        AddToast(scene);
    }

    private static void AddToast(Scene scene)
    {
        var toast = scene.CreateObject("PushToast");
        toast.Add<Canvas>(c => c.SortOrder = 100);
        var card = toast.CreateChild("Card");
        card.Add<Panel>(p => { p.Place(90, 60, 900, 200); p.Color = Theme.Crypt; p.BorderWidth = 4; p.BorderColor = Theme.Slime; });
        var text = card.CreateChild("Message").Add<TextLabel>(t =>
        {
            t.Stretch(30, 20, 30, 20);
            t.FontPath = Theme.BodyFont;
            t.FontSize = 44;
            t.Color = Theme.Bone;
            t.Wrap = true;
        });
        toast.Add<PushToast>(t => { t.Card = card; t.Message = text; });
    }
}
