/*
 * Pins the two outcomes of LaunchOptions.Parse, which returns a pair: a good command line fills
 * the options and leaves the error null, while a bad one leaves the options null and puts the
 * usage text in the error.
 */
namespace Oskerfell.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var (options, error) = LaunchOptions.Parse(
            ["--headless", "--autoplay", "--games", "20", "--seed", "-7", "--data-dir", "/tmp/x", "--backend", "http://127.0.0.1:5080", "--scene", "Game"]);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Headless && options.Autoplay);
        Assert.Equal((20, -7, "/tmp/x", "http://127.0.0.1:5080", "Game"), (options.Games, options.Seed, options.DataDirectory, options.BackendUrl, options.Scene));
    }

    /// <summary>
    /// A negative number is refused for --games yet accepted for --seed, as -7 above shows.
    /// </summary>
    [Theory]
    [InlineData("--games", "many")]
    [InlineData("--games", "-1")]
    [InlineData("--seed")]
    [InlineData("--backend", "file:///etc/passwd")]
    [InlineData("--frobnicate")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--fullscreen")]
    [InlineData("--offline", "--backend", "http://a.example")]
    public void A_wrong_command_line_gets_a_message_and_the_usage(params string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        Assert.Null(options);
        Assert.Contains("Usage:", error);
    }
}
