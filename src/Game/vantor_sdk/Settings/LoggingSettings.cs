using Fletchline.Engine;

namespace VantorSDK;

/// <summary>The SDK's log level per kind of build; a player's build uses the release level.</summary>
public sealed class LoggingSettings
{
    [ContentField]
    private Module.Core.LogLevel _editorLogLevel = Module.Core.LogLevel.Info;

    [ContentField]
    private Module.Core.LogLevel _debugBuildLogLevel = Module.Core.LogLevel.Info;

    [ContentField]
    private Module.Core.LogLevel _releaseBuildLogLevel = Module.Core.LogLevel.Warning;

    public Module.Core.LogLevel EditorLogLevel => _editorLogLevel;

    public Module.Core.LogLevel DebugBuildLogLevel => _debugBuildLogLevel;

    public Module.Core.LogLevel ReleaseBuildLogLevel
    {
        get => _releaseBuildLogLevel;
        set => _releaseBuildLogLevel = value;
    }

    /// <summary>The level for the running build: release (players), debug (--dev) or editor.</summary>
    public Module.Core.LogLevel CurrentLogLevel => App.Kind switch
    {
        BuildKind.Editor => _editorLogLevel,
        BuildKind.Debug => _debugBuildLogLevel,
        _ => _releaseBuildLogLevel,
    };

    /// <summary>The back ends turn their client libraries' own logging on with this.</summary>
    public bool IsExternalSdkInfoLogEnabled => CurrentLogLevel == Module.Core.LogLevel.Info;
}
