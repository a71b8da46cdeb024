using System.Collections;
using System.Text;
using EngineLog = Fletchline.Engine.Log;

namespace VantorSDK.Module.Core;

/// <summary>
/// The SDK's logger: every line is "Vantor:" + I, W or E + ": " + the message, wrapped in a colour tag
/// when a colour is given, and dropped when below the level the settings give this build. Analytics
/// events are written as one Info line with their properties as JSON. Each event line is built in a
/// builder of its own, so events logged from two threads at once never mix.
/// </summary>
public class Logger : ILogger, IResolvable
{
    public const string Label = "Vantor";
    public const string ColorizedLogFormat = "<color={0}>{1}</color>";
    public const LogLevel EventsLogLevel = LogLevel.Info;

    private LoggingSettings? _loggingSettings;

    public virtual LogLevel LogLevel { get; private set; }

    /// <summary>The line as written, without colour: "Vantor:" + the level's letter + ": " + the message.</summary>
    public static string Format(LogLevel logLevel, string? value) => Label + ":" + LetterOf(logLevel) + ": " + value;

    public virtual void SetLogLevel(LogLevel logLevel) => LogLevel = logLevel;

    public virtual void Log(LogLevel logLevel, string? value, string? colorHex)
    {
        if (logLevel < LogLevel)
        {
            return;
        }

        string text = Format(logLevel, value);
        if (!string.IsNullOrEmpty(colorHex))
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ColorizedLogFormat, colorHex, text);
        }

        switch (logLevel)
        {
            case LogLevel.Info:
                EngineLog.Info(text);
                break;
            case LogLevel.Warning:
                EngineLog.Warning(text);
                break;
            case LogLevel.Error:
                EngineLog.Error(text);
                break;
            default:
                throw Unsupported(logLevel);
        }
    }

    public virtual void LogInfo(string? value, string? colorHex) => Log(LogLevel.Info, value, colorHex);

    public virtual void LogWarning(string? value, string? colorHex) => Log(LogLevel.Warning, value, colorHex);

    public virtual void LogError(string? value, string? colorHex) => Log(LogLevel.Error, value, colorHex);

    public virtual void LogEvent(string serviceName, string eventName, IDictionary? properties)
    {
        if (LogLevel > EventsLogLevel)
        {
            return;
        }

        var builder = new StringBuilder();
        builder.Append(serviceName).Append(": ").Append(eventName);
        if (properties is { Count: > 0 })
        {
            builder.Append(": ").Append(JsonUtility.Serialize(properties));
        }

        Log(LogLevel.Info, builder.ToString(), null);
    }

    public virtual void LogEvent<T>(string serviceName, string eventName, IDictionary<string, T>? properties) =>
        LogEvent(serviceName, eventName, properties as IDictionary);

    public virtual void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _loggingSettings = serviceLocator.Resolve<LoggingSettings>();
        LogLevel = _loggingSettings?.CurrentLogLevel ?? LogLevel.Warning;
    }

    private static string LetterOf(LogLevel logLevel) => logLevel switch
    {
        LogLevel.Info => "I",
        LogLevel.Warning => "W",
        LogLevel.Error => "E",
        _ => throw Unsupported(logLevel),
    };

    private static ArgumentOutOfRangeException Unsupported(LogLevel logLevel) =>
        new(nameof(logLevel), logLevel, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unsupported {0}", nameof(LogLevel)));
}
