/*
 * Measures start-up against a zero point set by InitStarted and publishes the totals from
 * InitCompleted. Callers either time a step themselves, reading TimeSinceInitStart before it and
 * passing that value to a Set method afterwards, or hand a service to SubscribeToInitializer. In
 * the second case the service's own start and result events drive the measurement through OnStart
 * and OnInitialized, which end in SetServiceInitTime. InitStarted has to come first, since the
 * other times are relative to it.
 */
using System.Globalization;
using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>
/// Times the SDK's start-up in real (unscaled) seconds: its zero is the moment start-up began; each
/// module and service gets its duration, consent its wait. Every timing is also an Info line.
/// </summary>
public sealed class InitObserver : IInitObserver
{
    private readonly Dictionary<string, float> _servicesInitTimes = new(StringComparer.Ordinal);
    /// <summary>
    /// Services still being timed, keyed by object identity, so two services that compare equal
    /// keep separate entries.
    /// </summary>
    private readonly Dictionary<IInitializable, InitializerInfo> _initializers = new(ReferenceEqualityComparer.Instance);
    private float _timeSinceStartup;
    private float _initTime;
    private float? _acceptGdprTime;
    private float? _acceptAttTime;

    public event Action<IVantorInitInfo>? OnInitDataReady;

    /// <summary>Real seconds since start-up began.</summary>
    public float TimeSinceInitStart => RealTime() - _timeSinceStartup;

    public float? AcceptGdprTime => _acceptGdprTime;

    public float? AcceptAttTime => _acceptAttTime;

    public IReadOnlyDictionary<string, float> ServicesInitTimes => _servicesInitTimes;

    public float InitStarted()
    {
        Vantor.Logger.LogInfo("Start VantorSDK initialization", null);
        // This is a raw clock reading, as is the returned value. The startTime parameters below
        // expect a TimeSinceInitStart reading instead.
        _timeSinceStartup = RealTime();
        return _timeSinceStartup;
    }

    public float InitCompleted()
    {
        _initTime = TimeSinceInitStart;
        Vantor.Logger.LogInfo(Format("VantorSDK initialization time {0}", _initTime), null);
        var info = new VantorInitInfo(_timeSinceStartup, _initTime, _acceptGdprTime, _acceptAttTime, _servicesInitTimes);
        var handlers = OnInitDataReady;
        if (handlers is not null)
        {
            // Handlers are called one by one so that an exception in one is logged and the rest
            // still get the result.
            foreach (var d in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<IVantorInitInfo>)d)(info);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "a start-up listener");
                }
            }
        }

        return _initTime;
    }

    public float SetServiceInitTime(string serviceName, float startTime)
    {
        float now = TimeSinceInitStart;
        // With startTime 1.5 and now 4, the duration is 2.5 and the line ends "(+2.5) 4". A
        // repeated name overwrites its earlier duration.
        float duration = now - startTime;
        _servicesInitTimes[serviceName] = duration;
        Vantor.Logger.LogInfo(Format("{0} initialization time (+{1}) {2}", serviceName, duration, now), null);
        return duration;
    }

    public float SetGdprAcceptTime(float startTime)
    {
        float t = TimeSinceInitStart - startTime;
        _acceptGdprTime = t;
        Vantor.Logger.LogInfo(Format("GDPR Accepted after {0} seconds", t), null);
        return t;
    }

    public float SetAttAcceptTime(float startTime)
    {
        float t = TimeSinceInitStart - startTime;
        _acceptAttTime = t;
        Vantor.Logger.LogInfo(Format("ATT status ready after {0} seconds", t), null);
        return t;
    }

    public void SubscribeToInitializer<T>(T? initializable, string serviceName)
        where T : IInitializable
    {
        // A service already being timed keeps its first name and gets no second subscription. Its
        // entry goes once it answers, after which it can be subscribed again.
        if (initializable is null || _initializers.ContainsKey(initializable))
        {
            return;
        }

        _initializers[initializable] = new InitializerInfo { Name = serviceName };
        initializable.OnServiceInitializationStart += OnStart;
    }

    private void OnStart(IInitializable initializable)
    {
        // Detached at the first start, so a repeated start event can't move the start time or
        // subscribe OnInitialized twice.
        initializable.OnServiceInitializationStart -= OnStart;
        if (_initializers.TryGetValue(initializable, out var info))
        {
            info.InitStartTime = TimeSinceInitStart;
            initializable.OnServiceInitialized += OnInitialized;
        }
    }

    private void OnInitialized(IInitializable initializable, InitializationStatus status)
    {
        // None is not an answer, so the subscription stays and timing goes on until a real status
        // arrives.
        if (status == InitializationStatus.None)
        {
            return;
        }

        initializable.OnServiceInitialized -= OnInitialized;
        if (_initializers.Remove(initializable, out var info))
        {
            SetServiceInitTime(info.Name, info.InitStartTime);
        }
    }

    /// <summary>
    /// Reads 0 when no runtime is current.
    /// </summary>
    private static float RealTime() => (float)(EngineRuntime.Current?.Clock.UnscaledTimeAsDouble ?? 0.0);

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
