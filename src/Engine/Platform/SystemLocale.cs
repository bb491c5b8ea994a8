using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Platform;

/// <summary>What the computer says of its user's language and country; a test stands in for the machine it runs on.</summary>
public sealed class SystemLocale(Func<SystemLanguage> language, Func<string?> country)
{
    /// <summary>The machine's own answers.</summary>
    public SystemLocale() : this(SystemLanguageDetector.Detect, SystemCountryDetector.Detect)
    {
    }

    /// <summary>The system language in the game's language enumeration.</summary>
    public SystemLanguage Language() => language();

    /// <summary>A two-letter upper case country, or null when the computer does not say.</summary>
    public string? Country() => country();

    public static SystemLocale Of(GameHost host) => host.GetOrAddService(static _ => new SystemLocale());
}
