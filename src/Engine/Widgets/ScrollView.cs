using System.Numerics;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// A window onto a taller (or wider) <see cref="Content"/> widget, scrolled by dragging, by the mouse
/// wheel or from code; what lies outside the view is clipped. After a drag the content glides on
/// and slows down. The offset is always kept between the start and the end of the content.
/// </summary>
public sealed class ScrollView : Image
{
    private float _offset;
    private float _velocity;
    private bool _dragging;
    private double _lastDragTime;

    public ScrollView() => Color = Vector4.Zero;

    /// <summary>The widget that moves; its length along the scrolling axis comes from its offsets (or from its layout or text).</summary>
    public Widget? Content { get; set; }

    /// <summary>Scrolls sideways instead of up and down.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Reference pixels one notch of the mouse wheel scrolls.</summary>
    public float WheelStep { get; set; } = 120;

    /// <summary>Fraction of the gliding speed left after one second; 0 stops the content as soon as the finger lifts.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Grows the content to fit the text of the label on it, for a scrolling block of text.</summary>
    public bool FitContentToText { get; set; }

    /// <summary>Draws a thin indicator of the scroll position while the content is longer than the view.</summary>
    public bool ShowScrollbar { get; set; } = true;

    /// <summary>Colour of the scroll indicator.</summary>
    public Vector4 ScrollbarColor { get; set; } = new(1, 1, 1, 0.35f);

    /// <summary>How far the content is scrolled from its start, in reference pixels.</summary>
    public float Offset => _offset;

    /// <summary>Whether a drag is moving the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Length of the content along the scrolling axis, in reference pixels.</summary>
    public float ContentLength
    {
        get
        {
            if (Content is null) return 0;
            return Horizontal ? Content.OffsetMax.X - Content.OffsetMin.X : Content.OffsetMax.Y - Content.OffsetMin.Y;
        }
    }

    /// <summary>Length of the view along the scrolling axis, in reference pixels.</summary>
    public float ViewLength
    {
        get
        {
            var rect = LocalRect();
            return Horizontal ? rect.Width : rect.Height;
        }
    }

    /// <summary>The largest offset: the content's end lies at the view's end.</summary>
    public float MaxOffset => MathF.Max(0, ContentLength - ViewLength);

    /// <summary>Scrolls to <paramref name="offset"/> reference pixels from the start, kept within the content.</summary>
    public void ScrollTo(float offset)
    {
        _velocity = 0;
        SetOffset(offset);
    }

    /// <summary>Scrolls by <paramref name="delta"/> reference pixels (positive moves toward the content's end).</summary>
    public void ScrollBy(float delta) => ScrollTo(_offset + delta);

    /// <summary>Scrolls just enough for <paramref name="widget"/>, somewhere in the content, to be wholly in view.</summary>
    public void EnsureVisible(Widget widget)
    {
        Layout();
        var view = LocalRect();
        var target = widget.LocalRect();
        var (start, end, viewStart, viewEnd) = Horizontal
            ? (target.X, target.Right, view.X, view.Right)
            : (target.Y, target.Bottom, view.Y, view.Bottom);
        if (start < viewStart) ScrollBy(start - viewStart);
        else if (end > viewEnd) ScrollBy(MathF.Min(end - viewEnd, start - viewStart));
    }

    /// <summary>The scroll indicator's start and length as fractions of the view, or null when everything fits.</summary>
    public (float Start, float Length)? Thumb()
    {
        var content = ContentLength;
        var view = ViewLength;
        if (content <= view + 0.5f || content <= 0) return null;
        var length = MathF.Max(0.08f, view / content);
        var start = MaxOffset <= 0 ? 0 : _offset / MaxOffset * (1 - length);
        return (start, length);
    }

    internal void BeginDrag(double realTime)
    {
        _dragging = true;
        _velocity = 0;
        _lastDragTime = realTime;
    }

    /// <summary>The finger moved the content by <paramref name="delta"/> reference pixels along the axis (positive follows the finger toward the start).</summary>
    internal void DragBy(float delta, double realTime)
    {
        var dt = (float)(realTime - _lastDragTime);
        _lastDragTime = realTime;
        SetOffset(_offset - delta);
        if (dt > 1e-4f) _velocity += (-delta / dt - _velocity) * 0.6f;
    }

    internal void EndDrag(double realTime)
    {
        _dragging = false;
        // A finger that stopped before lifting should not fling the list.
        if (realTime - _lastDragTime > 0.1) _velocity = 0;
    }

    protected internal override void OnLateFrame()
    {
        Layout();
        if (!_dragging && _velocity != 0)
        {
            var dt = Clock.DeltaTime;
            _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0, 1), dt);
            SetOffset(_offset + _velocity * dt);
            if (MathF.Abs(_velocity) < 1 || _offset <= 0 || _offset >= MaxOffset) _velocity = 0;
        }
        SetOffset(_offset);
    }

    /// <summary>
    /// Sizes the content from its layout or text, so lengths are current before they are used; text is
    /// measured with <paramref name="fonts"/>, or the host's font metrics service when none is given.
    /// </summary>
    internal void Layout(IFontMetricsSource? fonts = null)
    {
        if (Content is null) return;
        Content.SceneObject.Get<StackLayout>()?.Arrange();
        fonts ??= Host.GetService<IFontMetricsSource>();
        if (FitContentToText && Content.SceneObject.Get<TextLabel>() is { } label && fonts is not null)
        {
            var height = label.PreferredHeight(fonts.MetricsFor(label.FontPath, FontSettings.Of(Host).Variant), Content.LocalRect().Width);
            Content.OffsetMax = new Vector2(Content.OffsetMax.X, Content.OffsetMin.Y + MathF.Max(height, ViewLength));
        }
    }

    private void SetOffset(float offset)
    {
        _offset = Math.Clamp(float.IsNaN(offset) ? 0 : offset, 0, MaxOffset);
        if (Content is null) return;
        var length = ContentLength;
        if (Horizontal)
        {
            Content.AnchorMin = new Vector2(0, Content.AnchorMin.Y);
            Content.AnchorMax = new Vector2(0, Content.AnchorMax.Y);
            Content.OffsetMin = new Vector2(-_offset, Content.OffsetMin.Y);
            Content.OffsetMax = new Vector2(-_offset + length, Content.OffsetMax.Y);
        }
        else
        {
            Content.AnchorMin = new Vector2(Content.AnchorMin.X, 0);
            Content.AnchorMax = new Vector2(Content.AnchorMax.X, 0);
            Content.OffsetMin = new Vector2(Content.OffsetMin.X, -_offset);
            Content.OffsetMax = new Vector2(Content.OffsetMax.X, -_offset + length);
        }
    }
}
