using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Services;

/// <summary>The operating system's share sheet: hands a picture and a line of text to another app of the player's choosing.</summary>
public interface IShareSheet
{
    /// <summary>Offers <paramref name="imagePath"/> (a PNG) with <paramref name="text"/>; false when no sheet opened and the picture simply stays where it is.</summary>
    bool Share(string imagePath, string text, string title);
}

/// <summary>The share sheet a game uses.</summary>
public static class Sharing
{
    /// <summary>The one registered with <paramref name="host"/>; the desktop has no share sheet, so the default keeps the picture and its text as files.</summary>
    public static IShareSheet Of(GameHost host) => host.GetOrAddService<IShareSheet>(static _ => new KeepFilesShare());
}
