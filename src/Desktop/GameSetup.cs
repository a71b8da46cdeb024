using System.Reflection;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;
using Fletchline.Platform;

namespace Fletchline.Desktop;

/// <summary>What the window and the headless loop share: finding content and data, building the host, opening the first scene.</summary>
internal static class GameSetup
{
    private const string GameAssemblyName = "Fletchline.Game";

    /// <summary>The content folder: the option, else the repository's content folder above the executable, else ./content beside it.</summary>
    public static string? FindContentRoot(LaunchOptions options, out string error)
    {
        error = "";
        if (options.ContentRoot is { } given)
        {
            var full = Path.GetFullPath(given);
            if (Directory.Exists(full))
            {
                return full;
            }

            error = $"Fletchline: content folder '{full}' does not exist";
            return null;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fletchline.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        error = $"Fletchline: no content folder found (looked above {AppContext.BaseDirectory} and in {beside}); pass --content DIR";
        return null;
    }

    /// <summary>
    /// The data folder (option, else $XDG_DATA_HOME/fletchline, else ~/.local/share/fletchline), or null
    /// when no folder can be named (said once on stderr). A folder that cannot be written is still
    /// handed on: the engine reads the saved progress from it and keeps this run's changes in memory.
    /// </summary>
    public static string? ResolveDataDirectory(LaunchOptions options)
    {
        string dir = options.DataDirectory ?? DefaultDataDirectory();
        try
        {
            return Path.GetFullPath(dir);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"Fletchline: data directory '{dir}' cannot be used ({ex.Message}); preferences and logs are kept in memory only");
            return null;
        }
    }

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "fletchline");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "fletchline");
    }

    /// <summary>The game's assembly, whose component types the content names; empty when it is not shipped.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies()
    {
        try
        {
            return new[] { Assembly.Load(GameAssemblyName) };
        }
        catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            Log.Warning($"The game assembly {GameAssemblyName} was not found ({ex.Message}); only engine components can be loaded");
            return Array.Empty<Assembly>();
        }
    }

    public static HostOptions HostOptions(LaunchOptions options, string contentRoot, string? dataDirectory) => new()
    {
        ContentRoot = contentRoot,
        DataDirectory = dataDirectory,
        Seed = options.Seed,
        ComponentAssemblies = GameAssemblies(),
        ScreenWidth = options.WindowWidth,
        ScreenHeight = options.WindowHeight,
        DeveloperMode = options.Developer,
        BuildKind = options.Developer ? BuildKind.Debug : BuildKind.Release,
        FirstScene = options.Scene ?? 0,
    };

    /// <summary>The phone services the desktop stands in for: platform.json in the data folder, then --offline.</summary>
    public static void ApplyPlatformSettings(LaunchOptions options, string? dataDirectory)
    {
        var settings = PlatformSettings.Load(dataDirectory);
        if (options.Offline)
        {
            settings.Reachability = NetworkReachability.NotReachable;
        }

        settings.Apply();
    }

    /// <summary>Opens the first scene (or the stress scene); false with one error line when it cannot be built.</summary>
    public static bool OpenFirstScene(EngineHost host, LaunchOptions options, string contentRoot)
    {
        if (options.StressScene)
        {
            Drawing.StressScene.Build();
            return true;
        }

        ApplyPlatformSettings(options, host.Options.DataDirectory);
        if (host.Start())
        {
            return true;
        }

        Log.Error($"Fletchline: scene {host.Options.FirstScene} could not be loaded from {Path.Combine(contentRoot, "scenes")} (see the log line above)");
        return false;
    }
}
