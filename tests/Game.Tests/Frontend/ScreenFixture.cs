using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Services;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Online;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

/// <summary>
/// The game's scenes on a headless host with the shipped language files and font metrics, driven
/// through the pointer and the keys. Every process-wide setting a screen touches is put back afterwards.
/// </summary>
public abstract class ScreenFixture : IsolatedGameState
{
    private readonly AppPaths _previousPaths = AppPaths.Current;
    private readonly QualitySettings _previousQuality = QualitySettings.Current;
    private readonly IUrlOpener _previousOpener = DesktopUrlOpener.Current;
    private readonly IShareSheet _previousShare = Sharing.Service;
    private readonly Func<SystemLanguage> _previousLanguage = LocalisationManager.SystemLanguageSource;
    private readonly Func<string?> _previousCountry = PlayerCountry.SystemSource;

    protected ScreenFixture()
    {
        // A singleton left by another test's host would make this host's copies remove themselves.
        LocalisationManager.instance = null;
        MusicPlayer.instance = null;
        GameSparkManager.instance = null;
        PersistScore.instance = null;
        Folder = Directory.CreateTempSubdirectory("oskerfell-frontend-").FullName;
        AppPaths.Current = new AppPaths(_previousPaths.PackagedData, Folder, Folder);
        QualitySettings.Current = new QualitySettings(["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], defaultLevel: 3);
        DesktopUrlOpener.Current = Urls;
        LocalisationManager.SystemLanguageSource = () => SystemLanguage.English;
        PlayerCountry.SystemSource = () => null;
        Host = new GameHost(RealTime, WallTime);
        Host.SetService<IFontMetricsSource>(Fonts);
        SceneCatalogue.RegisterAll(Host);
    }

    protected string Folder { get; }

    protected SteppedTime RealTime { get; } = new();

    /// <summary>The machine's clock as the screens see it: it moves only when a test says.</summary>
    internal HeldTime WallTime { get; } = new();

    protected GameHost Host { get; }

    protected RecordingUrls Urls { get; } = new();

    protected static FontMetricsLibrary Fonts { get; } = new(AppPaths.Current.PackagedData);

    public override void Dispose()
    {
        LocalisationManager.instance = null;
        MusicPlayer.instance = null;
        GameSparkManager.instance = null;
        PersistScore.instance = null;
        Adverts.Service = null;
        FontSettings.Variant = string.Empty;
        LocalisationManager.SystemLanguageSource = _previousLanguage;
        PlayerCountry.SystemSource = _previousCountry;
        AppPaths.Current = _previousPaths;
        QualitySettings.Current = _previousQuality;
        DesktopUrlOpener.Current = _previousOpener;
        Sharing.Service = _previousShare;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>Opens a scene and lets its first frames run.</summary>
    protected void Open(string scene)
    {
        Host.Scenes.LoadScene(scene);
        Tick(2);
    }

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Tick(HeadlessRunner.FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="maxSeconds"/> of game time.</summary>
    protected void TickUntil(Func<bool> done, double maxSeconds = 60)
    {
        var end = Host.Clock.Time + maxSeconds;
        while (!done())
        {
            Assert.True(Host.Clock.Time < end, "Gave up waiting.");
            Tick();
        }
    }

    protected T Find<T>(string objectName) where T : class =>
        Host.FindByName(objectName)?.Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on an object called {objectName}.");

    protected string TextOf(string objectName) => Find<TextLabel>(objectName).Text;

    /// <summary>Clicks a control with the pointer, as a player would, and lets the frames after it run.</summary>
    protected void Click(string objectName) => Click(Find<Widget>(objectName));

    protected void Click(Widget widget)
    {
        var input = InputState.Of(Host);
        var rect = widget.ScreenRect(input.ScreenSize);
        input.Simulate(PointerScript.Tap(input.FromWindowPixels(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2))));
        Tick(4);
    }

    protected void Press(Key key)
    {
        var input = InputState.Of(Host);
        input.PressKey(key);
        Tick();
        input.ReleaseKey(key);
        Tick(2);
    }

    /// <summary>Keeps the addresses the game asked to open instead of opening them.</summary>
    protected sealed class RecordingUrls : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            if (!DesktopUrlOpener.IsOpenable(url)) return false;
            Opened.Add(url);
            return true;
        }
    }
}
