using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Online;

/// <summary>Keeps a push-messaging provider alive for the whole run.</summary>
public sealed class PushManager : Component
{
    public FireBaseMessaging? firebasePush;

    protected override void OnFirstFrame()
    {
        SceneObject.KeepAcrossScenes();
        firebasePush = new FireBaseMessaging();
    }
}
