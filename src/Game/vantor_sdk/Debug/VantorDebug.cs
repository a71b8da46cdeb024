using Fletchline.Engine;
using VantorSDK.Module.Core;
using EngineLogLevel = Fletchline.Engine.LogLevel;

namespace VantorSDK.Module.Debug;

/// <summary>
/// The log collector behind the debug console: every log line goes to the front of <see cref="LOG"/>,
/// which keeps its first 5000 characters. Only a debug build (the desktop's --dev) collects: the
/// debug installer binds it only when <see cref="IsDebug"/>.
/// </summary>
public sealed class VantorDebug
{
    public const int MaxLogLength = 5000;

    private static readonly RuntimeLocal<Collected> Slot = new();
    private static readonly RuntimeEvent<Action> Changed = new();

    private readonly EngineRuntime _runtime;
    private IAppEventsDispatcher? _dispatcher = null;
    private bool _listening;

    public VantorDebug()
    {
        _runtime = EngineRuntime.Require();
        Log.LineWritten += OnLogMessage;
        _listening = true;
        Vantor.OnInstanceCreated += OnInstanceCreated;
    }

    /// <summary>True in a debug build (--dev), false for players.</summary>
    public static bool IsDebug => App.IsDebugBuild;

    /// <summary>The collected log, newest line first.</summary>
    public static string LOG
    {
        get
        {
            var c = Slot.Value;
            if (c is null)
            {
                return "";
            }

            lock (c)
            {
                return c.Text;
            }
        }
    }

    public static event Action? OnLogChanged
    {
        add => Changed.Add(value);
        remove => Changed.Remove(value);
    }

    public static void CleanLog()
    {
        if (Slot.Value is { } c)
        {
            lock (c)
            {
                c.Text = "";
            }
        }

        Changed.Raise(static h => h(), "a debug console");
    }

    /// <summary>Stops collecting.</summary>
    public void CleanUp()
    {
        if (_listening)
        {
            Log.LineWritten -= OnLogMessage;
            _listening = false;
        }

        if (_dispatcher is not null)
        {
            _dispatcher.OnDispatcherDestroy -= CleanUp;
            _dispatcher = null;
        }
    }

    private void OnInstanceCreated()
    {
        Vantor.OnInstanceCreated -= OnInstanceCreated;
        _dispatcher = Vantor.ServiceLocator.Resolve<IAppEventsDispatcher>();
        if (_dispatcher is not null)
        {
            _dispatcher.OnDispatcherDestroy += CleanUp;
        }
    }

    private void OnLogMessage(EngineLogLevel level, string message)
    {
        // The engine's log outlives a game; the collector of a game that has ended stops listening.
        if (!ReferenceEquals(EngineRuntime.Current, _runtime))
        {
            CleanUp();
            return;
        }

        var c = Slot.GetOrCreate(_runtime, static () => new Collected());
        lock (c)
        {
            string text = message + "\n" + c.Text;
            c.Text = text.Length > MaxLogLength ? text[..MaxLogLength] : text;
        }

        Changed.Raise(static h => h(), "a debug console");
    }

    private sealed class Collected
    {
        public string Text = "";
    }
}
