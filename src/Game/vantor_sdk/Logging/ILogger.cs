/*
 * Contract for levelled log lines and analytics events; colorHex is text such as "#FF0000", and
 * Logger writes the line without a colour tag when it is null or empty.
 */
using System.Collections;

namespace VantorSDK.Module.Core;

public interface ILogger
{
    LogLevel LogLevel { get; }

    void SetLogLevel(LogLevel logLevel);

    void Log(LogLevel logLevel, string? value, string? colorHex);

    void LogInfo(string? value, string? colorHex);

    void LogWarning(string? value, string? colorHex);

    void LogError(string? value, string? colorHex);

    void LogEvent(string serviceName, string eventName, IDictionary? properties);

    void LogEvent<T>(string serviceName, string eventName, IDictionary<string, T>? properties);
}
