using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Services;

/// <summary>An advertising service: reports whether an advert is ready and shows it without waiting for it to end.</summary>
public interface IAdvertService
{
    /// <summary>Whether an advert for <paramref name="placement"/> (null: the default placement) can be shown now.</summary>
    bool IsReady(string? placement = null);

    /// <summary>Starts showing the advert; returns at once.</summary>
    void Show(string? placement = null);

    /// <summary>Whether an advert is on screen now.</summary>
    bool IsShowing { get; }
}

/// <summary>The advert service a game uses; none until one is registered with its host.</summary>
public static class Adverts
{
    public static IAdvertService? Of(GameHost host) => host.GetService<IAdvertService>();
}
