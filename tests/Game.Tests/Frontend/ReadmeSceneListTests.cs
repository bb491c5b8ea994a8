using System.Text.RegularExpressions;
using Oskerfell.Engine.Core;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

/// <summary>The README's list of scenes (what `--scene NAME` takes) is the game's own register, in its order.</summary>
public sealed partial class ReadmeSceneListTests
{
    [Fact]
    public void The_readme_names_every_scene_in_build_order()
    {
        var host = new GameHost(new SteppedTime());
        SceneCatalogue.RegisterAll(host);
        var registered = Enumerable.Range(0, host.Scenes.Count).Select(host.Scenes.NameOf).ToList();

        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var paragraph = readme[readme.IndexOf("Scenes in build order", StringComparison.Ordinal)..];
        paragraph = paragraph[..paragraph.IndexOf("\n\n", StringComparison.Ordinal)];
        var listed = BacktickedName().Matches(paragraph).Select(m => m.Groups[1].Value).ToList();

        Assert.Equal(registered, listed);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Oskerfell.slnx"))) return folder.FullName;
        throw new InvalidOperationException("The tests run outside the repository.");
    }

    [GeneratedRegex("`([A-Za-z0-9]+)`")]
    private static partial Regex BacktickedName();
}
