namespace Oskerfell.EndToEnd.Tests.Frontend;

[Collection(GameProcessesCollection.Name)]
public class DamagedSettingsTests
{
    [Theory]
    [InlineData("a repeated key")]
    [InlineData("300 MB")]
    public async Task The_game_starts_and_plays_with_a_damaged_settings_file_kept_aside(string damage)
    {
        var run = await HeadlessRun.StartAsync(
            paths =>
            {
                Directory.CreateDirectory(paths.Configuration);
                using var file = File.Open(paths.PreferencesFile, FileMode.Create);
                if (damage == "300 MB")
                {
                    file.SetLength(300L * 1024 * 1024);
                }
                else
                {
                    file.Write("""{"high_Score":{"type":"int","value":1},"high_Score":{"type":"int","value":2}}"""u8);
                }
            },
            "--headless", "--offline", "--autoplay", "--games", "1", "--seed", "3");

        Assert.True(run.ExitCode == 0, $"{damage}: ended with {run.ExitCode}:\n{run.Log}");
        Assert.Single(run.Lines);
        Assert.Contains("kept aside as", run.Log);
        Assert.DoesNotContain("[Exception]", run.Log);
    }
}
