namespace VantorSDK.Module.Core;

/// <summary>The SDK's log levels: a line is written when its level is at least the logger's.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
