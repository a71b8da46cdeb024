using System.Reflection;

namespace Fletchline.Engine.Hosting;

/// <summary>How a host (desktop window, headless runner, test) sets up the engine and the game content.</summary>
public sealed class HostOptions
{
    /// <summary>The content folder (scenes, templates, resources, fonts, sounds).</summary>
    public string ContentRoot { get; set; } = "content";

    /// <summary>Preferences, logs and analytics; null keeps everything in memory.</summary>
    public string? DataDirectory { get; set; }

    public int? Seed { get; set; }

    /// <summary>Assemblies whose component types the content may name (the game's).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; set; } = Array.Empty<Assembly>();

    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    public bool LogToConsole { get; set; } = true;

    public int ScreenWidth { get; set; } = Screen.DefaultWidth;

    public int ScreenHeight { get; set; } = Screen.DefaultHeight;

    /// <summary>Developer aids (cheat keys) on.</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>What kind of build the game runs as (the desktop's --dev runs a debug build).</summary>
    public BuildKind BuildKind { get; set; } = BuildKind.Release;

    /// <summary>The scene the host opens first.</summary>
    public int FirstScene { get; set; }
}
