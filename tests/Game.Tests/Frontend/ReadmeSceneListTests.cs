using System.Text.RegularExpressions;
using Oskerfell.Engine.Core;
using Oskerfell.Game.Scenes;
using Oskerfell.Tests.Shared;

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

        var readme = File.ReadAllText(Path.Combine(RepositoryFolder.Root, "README.md"));
        var paragraph = readme[readme.IndexOf("Scenes in build order", StringComparison.Ordinal)..];
        paragraph = paragraph[..paragraph.IndexOf("\n\n", StringComparison.Ordinal)];
        var listed = BacktickedName().Matches(paragraph).Select(m => m.Groups[1].Value).ToList();

        Assert.Equal(registered, listed);
    }

    [GeneratedRegex("`([A-Za-z0-9]+)`")]
    private static partial Regex BacktickedName();
}
