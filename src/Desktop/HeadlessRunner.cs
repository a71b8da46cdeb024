using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Desktop;

/// <summary>
/// The game loop without a window, for scripts: no raylib call at all (it would crash without a
/// display), a fixed 1/60 s delta, scripted input that nobody presses. Runs --frames frames, or until
/// interrupted.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(LaunchOptions options)
    {
        var contentRoot = GameSetup.FindContentRoot(options, out string error);
        if (contentRoot is null)
        {
            Console.Error.WriteLine(error);
            return ExitCodes.NoContent;
        }

        if (options.Screenshot is not null)
        {
            Console.Error.WriteLine("Fletchline: --screenshot is ignored with --headless (nothing is drawn)");
        }

        var dataDir = GameSetup.ResolveDataDirectory(options);
        using var host = new HeadlessHost(GameSetup.HostOptions(options, contentRoot, dataDir));
        if (!GameSetup.OpenFirstScene(host, options, contentRoot))
        {
            return ExitCodes.NoContent;
        }

        bool stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };

        host.Run(options.Frames ?? long.MaxValue, host.FixedDelta, _ => !Volatile.Read(ref stop));
        return ExitCodes.Ok;
    }
}
