using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Input;

/// <summary>
/// Hands each press of the primary pointer button to the first <see cref="IPressClaimer"/> that takes it
/// and follows it with drag calls until it is released. Runs once per frame after the components' frame
/// hooks; a handler that is a component and has been disabled or destroyed meanwhile hears no more.
/// </summary>
public sealed class PointerDispatcher : IFrameSystem
{
    private readonly GameHost _host;
    private readonly List<(IPressClaimer Claimer, int Priority)> _claimers = new();
    private IDragHandler? _active;
    private IPressClaimer? _activeClaimer;
    private PointerEventData? _press;

    private PointerDispatcher(GameHost host) => _host = host;

    /// <summary>The host's dispatcher, made on first use.</summary>
    public static PointerDispatcher Of(GameHost host) => host.GetOrAddService(static h => new PointerDispatcher(h));

    /// <summary>The press being followed, or null.</summary>
    public PointerEventData? CurrentPress => _press;

    /// <summary>Adds a claimer after those of the same or higher priority.</summary>
    public void AddClaimer(IPressClaimer claimer)
    {
        if (Contains(claimer)) return;
        var priority = claimer.ClaimPriority;
        var at = 0;
        while (at < _claimers.Count && _claimers[at].Priority >= priority) at++;
        _claimers.Insert(at, (claimer, priority));
    }

    public void RemoveClaimer(IPressClaimer claimer)
    {
        for (var i = 0; i < _claimers.Count; i++)
            if (ReferenceEquals(_claimers[i].Claimer, claimer))
            {
                _claimers.RemoveAt(i);
                return;
            }
    }

    private bool Contains(IPressClaimer claimer)
    {
        foreach (var entry in _claimers)
            if (ReferenceEquals(entry.Claimer, claimer)) return true;
        return false;
    }

    public void FrameUpdate(float deltaSeconds)
    {
        var input = InputState.Of(_host);
        var now = _host.Clock.RealTimeSinceStartup;
        if (_press is null && input.IsButtonPressed()) Begin(input, now);
        if (_press is null) return;
        if (PointerHolder() is { } holder && !ReferenceEquals(holder, _activeClaimer))
        {
            // A dialog opened under a held press (Escape in mid-drag): the rest of it, the release
            // included, belongs to nobody below the dialog.
            _active = null;
            _activeClaimer = null;
            _press = null;
            return;
        }

        var position = input.PointerPosition;
        if (position != _press.Position)
        {
            _press.MoveTo(position, now);
            if (!Deliver(static (h, p) => h.OnDrag(p))) return;
        }
        if (input.IsButtonReleased() || !input.IsButtonHeld())
        {
            _press.MoveTo(position, now);
            _press.IsPressed = false;
            Deliver(static (h, p) => h.OnDragEnd(p));
            _active = null;
            _press = null;
        }
    }

    private void Begin(InputState input, double now)
    {
        var press = new PointerEventData(PointerButton.Primary, input.PointerPosition, now);
        var holder = PointerHolder();
        // A claimer may remove itself or others while answering, so walk a copy taken only on a press.
        foreach (var (claimer, _) in _claimers.ToArray())
        {
            if (claimer is Component { IsActiveAndEnabled: false }) continue;
            if (holder is not null && !ReferenceEquals(claimer, holder)) continue;
            IDragHandler? handler;
            try
            {
                handler = claimer.ClaimPress(press);
            }
            catch (Exception ex)
            {
                Log.Log.Exception(ex);
                continue;
            }
            if (handler is null) continue;
            _active = handler;
            _activeClaimer = claimer;
            _press = press;
            Deliver(static (h, p) => h.OnDragBegin(p));
            return;
        }
    }

    private IPressClaimer? PointerHolder()
    {
        foreach (var (claimer, _) in _claimers)
            if (claimer is not Component { IsActiveAndEnabled: false } && claimer.HoldsPointer) return claimer;
        return null;
    }

    /// <summary>Calls the active handler; false (and the press dropped) when it is gone.</summary>
    private bool Deliver(Action<IDragHandler, PointerEventData> call)
    {
        if (_active is null || _press is null) return false;
        if (_active is Component { IsActiveAndEnabled: false })
        {
            _active = null;
            _press = null;
            return false;
        }
        try
        {
            call(_active, _press);
        }
        catch (Exception ex)
        {
            Log.Log.Exception(ex);
        }
        return _press is not null;
    }
}
