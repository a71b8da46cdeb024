namespace VantorSDK.Module.Core;

/// <summary>Binds the logging settings and the logger; Instant, and the first installer the locator gets.</summary>
public sealed class LoggerInstaller : AbstractServiceInstaller
{
    private readonly LoggingSettings _loggingSettings;

    public LoggerInstaller(LoggingSettings loggingSettings)
    {
        _loggingSettings = loggingSettings;
    }

    public override InstallerPriority Priority => InstallerPriority.Instant;

    protected override void Install()
    {
        ServiceLocator!.Bind<LoggingSettings>().FromInstance(_loggingSettings);
        ServiceLocator.Bind<ILogger>().AsSingleton<Logger>(true);
    }
}
