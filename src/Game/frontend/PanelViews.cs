using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Slides two full-width views across a panel: at <see cref="Blend"/> 0 the first fills the panel,
/// at 1 the second does. The panel's animator moves the blend; a view wholly off the panel is
/// switched off, so it can neither be seen at the edges of a wide window nor be pressed.
/// </summary>
public sealed class PanelViews : Component
{
    public const string BlendParameter = "Blend";

    private float _blend;
    private (Vector2 Min, Vector2 Max) _firstHome;
    private (Vector2 Min, Vector2 Max) _secondHome;
    private bool _homesTaken;

    public Widget? FirstView;
    public Widget? SecondView;

    /// <summary>How far the panel has slid from the first view (0) to the second (1).</summary>
    public float Blend
    {
        get => _blend;
        set
        {
            _blend = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            Place();
        }
    }

    protected override void OnLoad() => Place();

    private void Place()
    {
        // Each view keeps the box the scene gave it; sliding only adds a sideways shift.
        if (!_homesTaken)
        {
            _firstHome = FirstView is null ? default : (FirstView.OffsetMin, FirstView.OffsetMax);
            _secondHome = SecondView is null ? default : (SecondView.OffsetMin, SecondView.OffsetMax);
            _homesTaken = true;
        }
        var width = SceneObject.Get<Widget>()?.LocalRect().Width ?? 1080;
        Shift(FirstView, _firstHome, -_blend * width, _blend < 1);
        Shift(SecondView, _secondHome, (1 - _blend) * width, _blend > 0);
    }

    private static void Shift(Widget? view, (Vector2 Min, Vector2 Max) home, float x, bool visible)
    {
        if (view is null) return;
        var shift = new Vector2(x, 0);
        view.OffsetMin = home.Min + shift;
        view.OffsetMax = home.Max + shift;
        view.SceneObject.SetActive(visible);
    }
}
