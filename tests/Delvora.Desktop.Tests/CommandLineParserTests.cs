/*
 * Pins down how CommandLineParser.Parse turns an argument array into either a CommandLine or a
 * one-line error. The accepting tests check r.Ok first and pass r.Error as the failure message, so
 * a wrong refusal shows its reason; only then do they read r.CommandLine, which is null after a
 * refusal. The rejecting test runs one table of bad inputs and looks for a fragment of the error
 * text.
 */
using Delvora.Desktop.Cli;

namespace Delvora.Desktop.Tests;

public class CommandLineParserTests
{
    [Fact]
    public void ParsesEveryOptionOfAHeadlessRun()
    {
        // The seed uses the "--name=value" form and the other values follow their option as
        // separate arguments, so both spellings are covered, along with a negative number.
        var r = CommandLineParser.Parse(["--headless", "--seconds", "12.5", "--seed=-7", "--report", "out/r.json",
            "--autoplay", "--data-dir", "/tmp/save", "--dev"]);

        Assert.True(r.Ok, r.Error);
        // The whole object is compared by value, so every option not listed here must still hold
        // its default.
        Assert.Equal(new CommandLine
        {
            Headless = true,
            Seconds = 12.5f,
            Seed = -7,
            ReportFile = "out/r.json",
            AutoPlay = true,
            DataDir = "/tmp/save",
            Dev = true,
        }, r.CommandLine);
    }

    [Theory]
    [InlineData("default")]
    [InlineData("casual")]
    [InlineData("idle")]
    public void A_player_model_turns_the_autoplay_on(string model)
    {
        // No --autoplay is passed: naming a player model alone has to set AutoPlay.
        var r = CommandLineParser.Parse(["--headless", "--seconds", "60", "--player", model]);

        Assert.True(r.Ok, r.Error);
        Assert.Equal(model, r.CommandLine!.Player);
        Assert.True(r.CommandLine.AutoPlay);
    }

    /// <summary>
    /// Without arguments the result is ordinary play with both values null. "shot.PNG" shows that
    /// the extension check ignores case, and the last row that --seconds is also allowed with
    /// --screenshot.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--screenshot", "shot.PNG" }, "shot.PNG", null)]
    [InlineData(new[] { "--screenshot=a/b.png", "--seconds", "1" }, "a/b.png", 1f)]
    public void AcceptsPlayAndScreenshot(string[] args, string? screenshot, float? seconds)
    {
        var r = CommandLineParser.Parse(args);

        Assert.True(r.Ok, r.Error);
        Assert.Equal(screenshot, r.CommandLine!.ScreenshotFile);
        Assert.Equal(seconds, r.CommandLine.Seconds);
        Assert.False(r.CommandLine.Headless);
    }

    /// <summary>
    /// The first string of a row is the expected fragment; the rest become args. A following
    /// argument that starts with "--" is not taken as a value, while "-3" is and then fails the
    /// range check. 99999999999 is refused because it exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("'--seconds' needs a value", "--headless", "--seconds")]
    [InlineData("'--data-dir' needs a value", "--data-dir", "--headless")]
    [InlineData("'--data-dir' needs a value", "--data-dir=")]
    [InlineData("positive number", "--headless", "--seconds", "0")]
    [InlineData("positive number", "--headless", "--seconds", "-3")]
    [InlineData("positive number", "--headless", "--seconds", "NaN")]
    [InlineData("positive number", "--headless", "--seconds", "ten")]
    [InlineData("whole number", "--headless", "--seconds", "1", "--seed", "1.5")]
    [InlineData("whole number", "--headless", "--seconds", "1", "--seed", "99999999999")]
    [InlineData("more than once", "--headless", "--headless", "--seconds", "1")]
    [InlineData("more than once", "--seconds", "1", "--seconds=2", "--headless")]
    [InlineData("takes no value", "--headless=yes", "--seconds", "1")]
    [InlineData("--headless needs --seconds", "--headless")]
    [InlineData("cannot be combined", "--headless", "--seconds", "1", "--screenshot", "x.png")]
    [InlineData("ending in .png", "--screenshot", "x.jpg")]
    [InlineData("--icon needs a file name ending in .png or .icns", "--icon", "icon.svg")]
    [InlineData("--report needs --headless or --screenshot", "--report", "r.json")]
    [InlineData("only works with --headless", "--autoplay")]
    [InlineData("--player only works with --headless", "--player", "casual")]
    [InlineData("default, casual or idle", "--headless", "--seconds", "1", "--player", "bot")]
    [InlineData("needs --headless or --screenshot", "--seconds", "4")]
    [InlineData("take only --data-dir", "--export-save", "a.txt", "--import-save", "b.txt")]
    [InlineData("take only --data-dir", "--import-save", "b.txt", "--headless", "--seconds", "1")]
    [InlineData("http or https address", "--analytics-url", "ftp://example.org/v")]
    [InlineData("http or https address", "--analytics-url", "localhost:8080")]
    public void RejectsMalformedArgumentsWithAReason(string reason, params string[] args)
    {
        var r = CommandLineParser.Parse(args);

        Assert.False(r.Ok);
        Assert.Null(r.CommandLine);
        Assert.Contains(reason, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }
}
