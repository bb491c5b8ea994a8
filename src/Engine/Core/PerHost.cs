namespace Oskerfell.Engine.Core;

/// <summary>
/// One value of <typeparamref name="T"/> per running game, reached from static code: a "one live
/// copy" field keeps its static shape while each host (each test beside another) has its own.
/// </summary>
public static class PerHost<T> where T : class
{
    /// <summary>The current host's value (see <see cref="GameHost.Current"/>); null when it has none or no game runs here.</summary>
    public static T? Value
    {
        get => GameHost.Current?.GetService<T>();
        set => GameHost.Current?.SetOrRemoveService(value);
    }
}
