using Fletchline.Engine;
using VantorSDK;
using VantorSDK.Module.Core;
using EngineLogLevel = Fletchline.Engine.LogLevel;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>A fresh runtime per test, a debug build so the SDK's Info lines show, with the SDK's lines picked out of the log.</summary>
public abstract class SdkTest : RuntimeFixture
{
    protected SdkTest(BuildKind kind = BuildKind.Debug)
        : base(o => o.BuildKind = kind)
    {
    }

    protected EngineRuntime Rt => Runtime;

    protected IReadOnlyList<LogLine> Lines => Logs.Lines;

    /// <summary>The lines the SDK wrote ("Vantor:..."), in order.</summary>
    protected List<string> SdkLines => Logs.Lines.Where(l => l.Text.StartsWith("Vantor:", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    protected IReadOnlyList<string> Errors => Logs.Errors;

    protected IReadOnlyList<string> Warnings => Logs.At(EngineLogLevel.Warning);

    /// <summary>A locator with the logger bound at the given level, as the SDK's own has.</summary>
    protected static ServiceLocator LocatorWithLogger(VantorSDK.Module.Core.LogLevel level = VantorSDK.Module.Core.LogLevel.Info)
    {
        var locator = new ServiceLocator();
        locator.AddInstaller(new LoggerInstaller(new LoggingSettings()));
        locator.Resolve<ILogger>()!.SetLogLevel(level);
        return locator;
    }

    protected void ClearLines() => Logs.Clear();
}
