using Fletchline.Engine;
using VantorSDK;
using VantorSDK.Module.Core;
using EngineLogLevel = Fletchline.Engine.LogLevel;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>A fresh runtime per test (a debug build, so the SDK's Info lines show), with the log lines it wrote.</summary>
public abstract class SdkTest : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected SdkTest(BuildKind kind = BuildKind.Debug)
    {
        Log.LineWritten += Record;
        Rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false, BuildKind = kind });
    }

    protected EngineRuntime Rt { get; }

    protected List<(EngineLogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>The lines the SDK wrote ("Vantor:..."), in order.</summary>
    protected List<string> SdkLines
    {
        get
        {
            lock (Lines)
            {
                return Lines.Where(l => l.Text.StartsWith("Vantor:", StringComparison.Ordinal)).Select(l => l.Text).ToList();
            }
        }
    }

    protected List<string> Errors
    {
        get
        {
            lock (Lines)
            {
                return Lines.Where(l => l.Level == EngineLogLevel.Error).Select(l => l.Text).ToList();
            }
        }
    }

    protected List<string> Warnings
    {
        get
        {
            lock (Lines)
            {
                return Lines.Where(l => l.Level == EngineLogLevel.Warning).Select(l => l.Text).ToList();
            }
        }
    }

    /// <summary>A locator with the logger bound at the given level, as the SDK's own has.</summary>
    protected static ServiceLocator LocatorWithLogger(VantorSDK.Module.Core.LogLevel level = VantorSDK.Module.Core.LogLevel.Info)
    {
        var locator = new ServiceLocator();
        locator.AddInstaller(new LoggerInstaller(new LoggingSettings()));
        locator.Resolve<ILogger>()!.SetLogLevel(level);
        return locator;
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Rt.Frame(Dt);
        }
    }

    protected void ClearLines()
    {
        lock (Lines)
        {
            Lines.Clear();
        }
    }

    private void Record(EngineLogLevel level, string text)
    {
        lock (Lines)
        {
            Lines.Add((level, text));
        }
    }

    public void Dispose()
    {
        Log.LineWritten -= Record;
        Rt.Dispose();
        GC.SuppressFinalize(this);
    }
}
