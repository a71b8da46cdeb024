using Fletchline.Engine;

namespace Fletchline.Testing;

/// <summary>
/// A fresh engine runtime for one test, seeded (1 unless told otherwise), quiet on the console, its log
/// captured (an unexpected error line fails the test, see <see cref="LogCapture"/>), stepped frame by
/// frame at a fixed delta. Test fixtures derive from it or hold one; disposing it disposes the runtime,
/// then <see cref="Cleanup"/>, then checks the log.
/// </summary>
public class RuntimeFixture : IDisposable
{
    private readonly Action<EngineOptions>? _configure;
    private bool _disposed;

    /// <param name="configure">Changes the options the runtime is made with (data folder, screen size, log level...).</param>
    /// <param name="input">A scripted input source to read fingers and keys from, when the test drives them.</param>
    public RuntimeFixture(Action<EngineOptions>? configure = null, ScriptedInput? input = null)
    {
        _configure = configure;
        Logs = new LogCapture();
        Script = input;
        try
        {
            Runtime = NewRuntime(null);
        }
        catch
        {
            Logs.Detach();
            throw;
        }
    }

    /// <summary>The runtime; replaced by <see cref="Restart"/>.</summary>
    public EngineRuntime Runtime { get; private set; }

    /// <summary>What the engine's log wrote during the test.</summary>
    public LogCapture Logs { get; }

    /// <summary>The scripted fingers and keys the runtime reads, when one was given.</summary>
    public ScriptedInput? Script { get; }

    /// <summary>Seconds each of <see cref="Frames(int)"/>'s frames advances.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>The options every runtime of the fixture starts from: seed 1, no console output.</summary>
    public static EngineOptions DefaultOptions() => new() { Seed = 1, LogToConsole = false };

    /// <summary>Runs whole frames at <see cref="FrameDelta"/>.</summary>
    public void Frames(int count) => Frames(count, FrameDelta);

    /// <summary>Runs whole frames of <paramref name="dt"/> seconds each.</summary>
    public void Frames(int count, float dt)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Frame(dt);
        }
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of unscaled time at <see cref="FrameDelta"/>.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameDelta));

    /// <summary>Runs frames until the condition holds (checked after each), at most <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Runtime.Frame(FrameDelta);
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Disposes the runtime and makes a new one with the fixture's options, changed further by
    /// <paramref name="configure"/> (a game closed and opened again on the same data folder).
    /// </summary>
    public EngineRuntime Restart(Action<EngineOptions>? configure = null)
    {
        Runtime.Dispose();
        Runtime = NewRuntime(configure);
        return Runtime;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            Runtime.Dispose();
        }
        finally
        {
            try
            {
                Cleanup();
            }
            finally
            {
                Logs.Dispose();
            }
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Undoes what the fixture set up beside the runtime (process statics); runs after the runtime is disposed.</summary>
    protected virtual void Cleanup()
    {
    }

    /// <summary>Changes the options every runtime of the fixture is made with, after the constructor's.</summary>
    protected virtual void Configure(EngineOptions options)
    {
    }

    private EngineRuntime NewRuntime(Action<EngineOptions>? extra)
    {
        var options = DefaultOptions();
        _configure?.Invoke(options);
        Configure(options);
        extra?.Invoke(options);
        var runtime = new EngineRuntime(options);
        if (Script is not null)
        {
            runtime.Input.Source = Script;
        }

        return runtime;
    }
}
