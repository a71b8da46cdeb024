/*
 * Pins down what the command-line parser returns: options with a null error for good arguments,
 * null options with a reason for bad ones.
 */
namespace Fletchline.Desktop.Tests.Drawing;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // The seed's value starts with a dash, so this also checks that -7 is taken as a number
        // and not as an option.
        var o = LaunchOptions.Parse(
            ["--data-dir", "/tmp/d", "--frames", "120", "--screenshot", "a/b.png", "--seed", "-7", "--dev", "--headless", "--content", "c", "--scene", "1"],
            out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/d", 120, "a/b.png", -7, true, true, "c", 1), (o.DataDirectory, o.Frames, o.Screenshot, o.Seed, o.Developer, o.Headless, o.ContentRoot, o.Scene));
        Assert.False(o.StressScene);
    }

    /// <summary>
    /// In order: a missing value, a negative count, a fractional seed, a missing folder, an empty
    /// path and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "")]
    [InlineData("-x")]
    public void BadArgumentsAreRejectedWithAReason(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void NoArgumentsMeanAWindowAtTheDefaultSize()
    {
        var o = LaunchOptions.Parse([], out _)!;
        Assert.Equal((540, 960, false, null), (o.WindowWidth, o.WindowHeight, o.Headless, o.Frames));
    }
}
