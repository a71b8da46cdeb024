namespace Fletchline.Desktop;

/// <summary>The desktop executable: parses the command line and runs the window or the headless loop.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Fletchline: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitCodes.Usage;
        }

        if (options.ShowHelp)
        {
            Console.Out.WriteLine(LaunchOptions.Help);
            return ExitCodes.Ok;
        }

        return options.Headless ? HeadlessRunner.Run(options) : DesktopApp.Run(options);
    }
}
