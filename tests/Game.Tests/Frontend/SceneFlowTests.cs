using Oskerfell.Engine.Core;
using Oskerfell.Engine.Services;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Tests.Frontend;

public class SceneFlowTests : IsolatedGameState
{
    private readonly SteppedTime _realTime;
    private readonly GameHost _host;

    public SceneFlowTests() : this(new SteppedTime())
    {
    }

    private SceneFlowTests(SteppedTime realTime) : base(realTime)
    {
        _realTime = realTime;
        _host = Host;
        foreach (var name in new[] { "Splash", "01Start", "01Options", "Game", "03Finish" })
            _host.Scenes.Register(name, scene => scene.CreateObject("LevelManager").Add<LevelManager>());
    }

    private sealed class CountingAdverts(bool ready) : IAdvertService
    {
        public int Shown;

        public bool IsReady(string? placement = null) => ready;

        public void Show(string? placement = null) => Shown++;

        public bool IsShowing => false;
    }

    [Theory]
    [InlineData("Game", "NewGameStarted", 1, 0)]
    [InlineData("01Start", "StartScreenLoaded", 0, 1)]
    [InlineData("03Finish", null, 0, 1)]
    [InlineData("01Options", "OptionsScreenLoaded", 0, 0)]
    public void Loading_a_scene_by_name_raises_its_side_effects(string scene, string? analytics, int showAds, int loadAds)
    {
        var shown = 0;
        var loaded = 0;
        EventHandler onShow = (_, _) => shown++;
        EventHandler onLoad = (_, _) => loaded++;
        EventsForWindows.ShowAd += onShow;
        EventsForWindows.LoadAd += onLoad;
        var adverts = new CountingAdverts(ready: true);
        _host.SetService<IAdvertService>(adverts);
        try
        {
            _host.CreateObject("LevelManager").Add<LevelManager>().LoadSpecificScene(scene);
            _host.Tick(0);
        }
        finally
        {
            EventsForWindows.ShowAd -= onShow;
            EventsForWindows.LoadAd -= onLoad;
        }
        Assert.Equal(scene, _host.Scenes.Current.Name);
        Assert.Equal(analytics is null ? [] : new[] { analytics }, Recorded.Events.Select(e => e.Name));
        Assert.Equal((showAds, loadAds, showAds), (shown, loaded, adverts.Shown));
    }

    [Fact]
    public void Returning_to_the_menu_sends_nothing_and_no_advert_shows_when_none_is_ready()
    {
        var adverts = new CountingAdverts(ready: false);
        _host.SetService<IAdvertService>(adverts);
        var levels = _host.CreateObject("LevelManager").Add<LevelManager>();
        levels.ReturnToMainMenu();
        _host.Tick(0);
        Assert.Empty(Recorded.Events);
        _host.FindComponent<LevelManager>()!.LoadSpecificScene("Game");
        _host.Tick(0);
        Assert.Equal(0, adverts.Shown);
        Assert.Equal("Game", _host.Scenes.Current.Name);
    }

    [Fact]
    public void The_splash_waits_for_the_language_and_for_its_time_counted_from_start_up()
    {
        var splashObject = OpenSplash();
        var splash = splashObject.Get<SplashController>();
        splashObject.Add<LocalisationManager>();
        for (var i = 0; i < 60 && _host.Scenes.Current.Name == "Splash"; i++) _host.Tick(0.1f);
        Assert.Equal("01Start", _host.Scenes.Current.Name);
        Assert.InRange(_realTime.Seconds, 3.0, 3.25);
        Assert.NotNull(splash);
    }

    /// <summary>The splash scene with a splash of three seconds; the language is added by each case.</summary>
    private SceneObject OpenSplash()
    {
        _host.Scenes.LoadScene("Splash");
        _host.Tick(0);
        var splashObject = _host.CreateObject("Splash");
        splashObject.Add<SplashController>(s =>
        {
            s._levelManager = _host.FindComponent<LevelManager>();
            s._waitTime = 3f;
        });
        return splashObject;
    }

    public enum SplashPress { Key, Click, Touch }

    [Theory]
    [InlineData(SplashPress.Key, true)]
    [InlineData(SplashPress.Click, true)]
    [InlineData(SplashPress.Touch, true)]
    // A press made while the language is still loading ends the splash once it has loaded.
    [InlineData(SplashPress.Key, false)]
    public void A_press_ends_the_splash_early_once_the_language_is_ready(SplashPress press, bool languageFirst)
    {
        var splashObject = OpenSplash();
        if (languageFirst) splashObject.Add<LocalisationManager>();
        _host.Tick(0.1f);
        var input = Engine.Input.InputState.Of(_host);
        switch (press)
        {
            case SplashPress.Key: input.PressKey(Engine.Input.Key.Space); break;
            case SplashPress.Click: input.PressButton(); break;
            case SplashPress.Touch: input.BeginTouch(1, new System.Numerics.Vector2(100, 100)); break;
        }
        _host.Tick(0.1f);
        if (!languageFirst)
        {
            // Nothing to show the start screen in yet: the splash holds.
            Assert.Equal("Splash", _host.Scenes.Current.Name);
            splashObject.Add<LocalisationManager>();
        }
        for (var i = 0; i < 3; i++) _host.Tick(0.1f);
        Assert.Equal("01Start", _host.Scenes.Current.Name);
    }

    [Fact]
    public void Without_a_press_the_splash_holds_for_its_time()
    {
        var splashObject = OpenSplash();
        splashObject.Add<LocalisationManager>();
        for (var i = 0; i < 5; i++) _host.Tick(0.1f);
        Assert.Equal("Splash", _host.Scenes.Current.Name);
    }
}
