using System.Collections;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Holds the splash until the language has loaded and a minimum time since start-up has passed; a
/// click, a touch or a key ends it as soon as the language is ready (one pressed while it was still
/// loading counts too, so no press is lost).
/// </summary>
public sealed class SplashController : Component
{
    public LevelManager? _levelManager;

    /// <summary>Earliest end of the splash, in real seconds since the application started.</summary>
    public float _waitTime = 2.5f;

    /// <summary>Fraction of the splash done, 0 to 1, for its progress bar.</summary>
    public float Progress
    {
        get
        {
            var time = _waitTime <= 0 ? 1f : (float)Math.Min(1.0, Clock.RealTimeSinceStartup / _waitTime);
            var ready = LocalisationManager.instance?.GetIsReady() == true;
            return ready ? time : Math.Min(time, 0.9f);
        }
    }

    protected override void OnFirstFrame() => StartRoutine(WaitForLanguage());

    private IEnumerator WaitForLanguage()
    {
        var skipped = false;
        var input = InputState.Of(Host);
        while (true)
        {
            skipped |= input.AnyPressed;
            if (LocalisationManager.instance?.GetIsReady() == true && (skipped || Clock.RealTimeSinceStartup >= _waitTime))
            {
                _levelManager?.LoadNextLevel();
                yield break;
            }
            yield return null;
        }
    }
}
