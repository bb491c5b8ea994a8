using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>A line of text shown by a widget.</summary>
public sealed class TextLabel : Component
{
    /// <summary>The text shown; empty shows nothing.</summary>
    public string Text { get; set; } = "";
}
