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

    [Theory]
    [InlineData("--games needs a whole number, not \"many\".", "--games", "many")]
    [InlineData("--games cannot be negative.", "--games", "-1")]
    [InlineData("--seed needs a value.", "--seed")]
    [InlineData("--backend needs an http, https, ws or wss address, not \"file:///etc/passwd\".", "--backend", "file:///etc/passwd")]
    [InlineData("Unknown option --frobnicate.", "--frobnicate")]
    [InlineData("--screenshot needs a window; leave out --headless.", "--headless", "--screenshot", "x.png")]
    [InlineData("--fullscreen needs a window; leave out --headless.", "--headless", "--fullscreen")]
    [InlineData("--offline and --backend cannot be used together.", "--offline", "--backend", "http://a.example")]
    public void A_wrong_command_line_gets_its_own_message_and_the_usage(string message, params string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        Assert.Null(options);
        Assert.NotNull(error);
        var lines = error.Split(Environment.NewLine);
        Assert.Equal(message, lines[0]);
        Assert.StartsWith("Usage:", lines[1]);
    }
}
