using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Frontend;

/// <summary>Gives a label whose text is set by code the font of the language in use, as <see cref="LocalisedText"/> does for fixed labels.</summary>
public sealed class LanguageFontLabel : Component
{
    protected override void OnFirstFrame()
    {
        if (GetComponent<TextLabel>() is { } label) label.FontPath = LanguageFont.Current;
    }
}
