namespace Oskerfell.Tests.Shared;

/// <summary>The checkout the tests were built from, for the files they read as the repository holds them.</summary>
public static class RepositoryFolder
{
    /// <summary>The folder holding the solution, found above the test binaries.</summary>
    public static string Root { get; } = Find();

    /// <summary>The game's assets as the repository holds them.</summary>
    public static string GameAssets => Path.Combine(Root, "src", "Game", "assets");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Oskerfell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root was not found above the test binaries.");
    }
}
