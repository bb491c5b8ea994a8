using System.Numerics;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;

namespace Oskerfell.Engine.Tests.Animation;

public class TweenTests
{
    private readonly GameHost _host;
    private readonly List<LogType> _log = new();
    private readonly SceneObject _pin;
    private readonly MachineReceiver _manager;

    public TweenTests()
    {
        var logger = new Logger { WriteToConsole = false };
        logger.MessageLogged += (_, _, type) => _log.Add(type);
        _host = new GameHost(new SteppedTime());
        _host.SetService(logger);
        _pin = _host.CreateObject("Pin");
        _pin.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        _manager = _host.CreateObject("GameManager").Add<MachineReceiver>();
        _host.Tick(0);
    }

    private Tween Lower() =>
        Tween.MoveLocal(_pin, new Vector3(0, 0.2f, 0), 1.5f, Ease.OutQuad).OnComplete(_manager.Done);

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f / 60)]
    [InlineData(4f)] // one long frame covers the whole move
    public void A_move_follows_its_curve_and_makes_its_call_once_on_arrival(float dt)
    {
        var tween = Lower();
        var elapsed = 0f;
        while (elapsed + dt < 1.5f - 1e-4f)
        {
            _host.Tick(dt);
            elapsed += dt;
            var u = elapsed / 1.5f;
            Assert.Equal(1.5f - 1.3f * (1 - (1 - u) * (1 - u)), _pin.Transform.LocalPosition.Y, 3);
            Assert.Empty(_manager.Calls);
        }
        for (var i = 0; i < 3; i++) _host.Tick(dt);

        Assert.Equal(0.2f, _pin.Transform.LocalPosition.Y, 5);
        Assert.Equal(new[] { "Done" }, _manager.Calls);
        Assert.True(tween.IsCompleted);
        Assert.False(Tween.IsMoving(_pin));
    }

    [Fact]
    public void A_cancelled_or_replaced_move_stops_without_its_completion_call()
    {
        var first = Lower();
        _host.Tick(0.5f);
        Tween.MoveLocal(_pin, new Vector3(0, 3, 0), 1f).OnComplete(_manager.RaisePins);
        Assert.False(first.IsRunning);
        _host.Tick(2f);
        Assert.Equal(new[] { "RaisePins" }, _manager.Calls);

        Lower();
        _host.Tick(0.5f);
        var where = _pin.Transform.LocalPosition;
        Tween.CancelAll(_pin);
        _host.Tick(2f);
        Assert.Equal(where, _pin.Transform.LocalPosition);
        Assert.Equal(new[] { "RaisePins" }, _manager.Calls);
    }

    [Fact]
    public void A_move_whose_object_or_receiver_is_gone_ends_quietly()
    {
        Lower();
        _host.Tick(0.5f);
        _pin.DestroyNow();
        _host.Tick(2f);

        var other = _host.CreateObject("Other");
        Tween.MoveLocal(other, Vector3.One, 1f).OnComplete(_manager.Done);
        _manager.SceneObject.DestroyNow();
        _host.Tick(2f);

        Assert.Equal(Vector3.One, other.Transform.LocalPosition);
        Assert.Empty(_manager.Calls);
        Assert.Empty(_log);
        Assert.Equal(0, TweenSystem.Of(_host).RunningCount);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 7f), 4);
        }
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Theory]
    [InlineData(2f, 0.5f, 1.0f)]   // at twice the pace from half way: the rest takes half as long
    [InlineData(4f, 0.3f, 0.6f)]
    [InlineData(0.5f, 0.5f, 2.5f)] // slowed to half: the rest takes twice as long
    public void A_change_of_speed_carries_the_move_on_from_where_it_is(float speed, float changeAt, float arrivesAt)
    {
        var tween = Lower();
        _host.Tick(changeAt);
        var at = _pin.Transform.LocalPosition;

        tween.Speed = speed;

        Assert.Equal(at, _pin.Transform.LocalPosition);
        _host.Tick(arrivesAt - changeAt - 0.01f);
        Assert.True(tween.IsRunning, "arrived early");
        _host.Tick(0.02f);
        Assert.True(tween.IsCompleted, "not there yet");
    }
}
