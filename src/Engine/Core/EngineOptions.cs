namespace Fletchline.Engine;

/// <summary>How a host sets up the runtime.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for preferences, logs and analytics files. Null keeps preferences in memory only.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seed of the engine's random sources (gameplay and looks); null seeds from the clock.</summary>
    public int? Seed { get; set; }

    public ISceneSource? SceneSource { get; set; }

    /// <summary>Log lines below this level are dropped.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    public bool LogToConsole { get; set; } = true;

    /// <summary>Time scale and physics step go back to normal whenever a scene is loaded.</summary>
    public bool ResetTimeOnSceneLoad { get; set; } = true;

    /// <summary>Screen size in pixels the runtime starts with (the host updates it).</summary>
    public int ScreenWidth { get; set; } = Screen.DefaultWidth;

    public int ScreenHeight { get; set; } = Screen.DefaultHeight;

    /// <summary>Developer aids (cheat keys) on: the desktop host's --dev flag.</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>What kind of build the game runs as; <see cref="App.Kind"/> reads it.</summary>
    public BuildKind BuildKind { get; set; } = BuildKind.Release;

    /// <summary>What plays sound; null: the silent backend.</summary>
    public IAudioBackend? AudioBackend { get; set; }
}
