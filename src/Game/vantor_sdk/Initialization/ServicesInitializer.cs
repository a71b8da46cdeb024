using System.Collections.ObjectModel;
using System.Collections.Specialized;
using System.Globalization;

namespace VantorSDK.Module.Core;

/// <summary>
/// Starts a set of services by ascending priority and reports once every one has answered: Success
/// when none failed, else Failed; with no service at all, None at once. A service is started once
/// however often it is given. A service that gives no answer within <see cref="AnswerTimeLimit"/>
/// seconds of real time is counted as Failed and named in an error, so the start-up that waits on this
/// manager always ends; an answer that comes later still makes it available.
/// </summary>
public class ServicesInitializer : IInitializationResultNotifier
{
    /// <summary>Real seconds a started service has to answer.</summary>
    public const float AnswerTimeLimit = 10f;

    private readonly ObservableCollection<IInitializable> _availableServices = new();
    private readonly List<IInitializable> _initializingServices = new();
    private bool _isAnyServiceInitializationFailed;
    private Action<InitializationStatus>? _onInitialized;

    public ServicesInitializer()
    {
        _availableServices.CollectionChanged += (sender, args) => AvailableServicesOnCollectionChanged(sender, args);
    }

    public virtual event Action<InitializationStatus>? OnInitialized
    {
        add => _onInitialized += value;
        remove => _onInitialized -= value;
    }

    public virtual bool IsInitialized { get; private set; }

    /// <summary>The services that answered Success (and did not fail since).</summary>
    public IReadOnlyList<IInitializable> AvailableServices => _availableServices;

    /// <summary>Started services that have not answered yet.</summary>
    public IReadOnlyList<IInitializable> InitializingServices => _initializingServices;

    public void Initialize(IInitializable[]? services, bool isTrackingEnabled)
    {
        if (services is null || services.Length == 0)
        {
            BeforeInitializationCallback(InitializationStatus.None);
            IsInitialized = true;
            _onInitialized?.Invoke(InitializationStatus.None);
            return;
        }

        var collected = new List<IInitializable>();
        foreach (var service in services)
        {
            if (service is null || _initializingServices.Contains(service) || collected.Contains(service))
            {
                continue;
            }

            _initializingServices.Add(service);
            collected.Add(service);
        }

        // OrderBy is a stable sort: equal priorities start in the order given.
        var ordered = collected.OrderBy(static s => s.Priority).ToList();
        if (ordered.Count > 0)
        {
            StartTimeLimit(ordered);
        }

        foreach (var service in ordered)
        {
            service.OnServiceInitialized += ServiceOnServiceInitialized;
            service.Initialize(isTrackingEnabled);
        }
    }

    public void InitializeService(IInitializable service, bool isTrackingEnabled) => Initialize(new[] { service }, isTrackingEnabled);

    public void ServiceOnServiceInitialized(IInitializable service, InitializationStatus status)
    {
        if (status == InitializationStatus.Failed)
        {
            Vantor.Logger.LogError(
                string.Format(CultureInfo.InvariantCulture, "Service {0} initialized ", service.GetType().Name)
                + string.Format(CultureInfo.InvariantCulture, "with status {0}", status),
                null);
        }

        Record(service, status);
    }

    protected virtual void BeforeInitializationCallback(InitializationStatus status)
    {
    }

    protected virtual void AfterInitializationCallback(InitializationStatus status)
    {
    }

    protected virtual void AvailableServicesOnCollectionChanged(object? sender, NotifyCollectionChangedEventArgs e)
    {
    }

    private void Record(IInitializable service, InitializationStatus status)
    {
        if (status == InitializationStatus.Success)
        {
            if (!_availableServices.Contains(service))
            {
                _availableServices.Add(service);
            }
        }
        else if (status == InitializationStatus.Failed)
        {
            _isAnyServiceInitializationFailed = true;
            _availableServices.Remove(service);
        }

        _initializingServices.Remove(service);
        if (_initializingServices.Count == 0 && !IsInitialized)
        {
            var overall = _isAnyServiceInitializationFailed ? InitializationStatus.Failed : InitializationStatus.Success;
            BeforeInitializationCallback(overall);
            IsInitialized = true;
            _onInitialized?.Invoke(overall);
            AfterInitializationCallback(overall);
        }
    }

    private void StartTimeLimit(List<IInitializable> started)
    {
        var runner = Vantor.ServiceLocator.Resolve<IRoutineRunner>();
        if (runner is null)
        {
            Vantor.Logger.LogWarning("No routine runner: services that never answer are waited for without a time limit", null);
            return;
        }

        runner.Run(AnswerTimeLimit, () =>
        {
            foreach (var service in started)
            {
                if (_initializingServices.Contains(service))
                {
                    Vantor.Logger.LogError(
                        string.Format(CultureInfo.InvariantCulture, "Service {0} gave no answer within {1} seconds; it counts as Failed", service.GetType().Name, AnswerTimeLimit),
                        null);
                    _isAnyServiceInitializationFailed = true;
                    Record(service, InitializationStatus.Failed);
                }
            }
        });
    }
}
