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
        var dataDir = GameSetup.ResolveDataDirectory(options);
        HostLog.Open(dataDir);
        try
        {
            return RunLogged(options, dataDir);
        }
        finally
        {
            HostLog.Close();
        }
    }

    private static int RunLogged(LaunchOptions options, string? dataDir)
    {
        var contentRoot = GameSetup.FindContentRoot(options, out string error);
        if (contentRoot is null)
        {
            Log.Error(error);
            return ExitCodes.NoContent;
        }

        if (options.Screenshot is not null)
        {
            Log.Warning("Fletchline: --screenshot is ignored with --headless (nothing is drawn)");
        }

        using var host = new HeadlessHost(GameSetup.HostOptions(options, contentRoot, dataDir));
        if (!GameSetup.OpenFirstScene(host, options, contentRoot))
        {
            return ExitCodes.NoContent;
        }

        // Nobody is there to close a full-screen ad: it closes itself at the end of its countdown.
        Fletchline.Platform.Ads.MediationClient.Current.Failures.AutoClose = true;
        bool stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };

        // A scene that cannot be loaded stops the run at once: nothing can go on without it.
        host.Run(options.Frames ?? long.MaxValue, host.FixedDelta, runtime => !Volatile.Read(ref stop) && runtime.SceneFailure is null);
        if (host.Runtime.SceneFailure is { } failure)
        {
            Log.Error($"Fletchline: scene {failure.Index} could not be loaded (see the log line above); stopping");
            return ExitCodes.NoContent;
        }

        return ExitCodes.Ok;
    }
}
