namespace Oskerfell.Engine.Services;

/// <summary>The operating system's share sheet: hands a picture and a line of text to another app of the player's choosing.</summary>
public interface IShareSheet
{
    /// <summary>Offers <paramref name="imagePath"/> (a PNG) with <paramref name="text"/>; false when no sheet opened and the picture simply stays where it is.</summary>
    bool Share(string imagePath, string text, string title);
}

/// <summary>The share sheet the game uses.</summary>
public static class Sharing
{
    /// <summary>The desktop has no share sheet: the default keeps the picture and its text as files.</summary>
    public static IShareSheet Service { get; set; } = new KeepFilesShare();
}
