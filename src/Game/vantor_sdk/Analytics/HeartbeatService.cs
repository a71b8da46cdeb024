/*
 * Turns the frame measurements of a HeartbeatsCounter into complete heartbeats. Dependencies are
 * resolved and listeners registered first; StartCollecting then creates the counter and lets the
 * Add methods through. When the counter raises OnHeartbeatReady, OnHeartbeatDataReady fills in the
 * data, calls the listeners in turn and clears the sums for the next period. The collections have
 * no lock, so calls belong on the thread that runs the frame updates.
 */
using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// Owns the heartbeat counter, sums the incomes, expenses and game actions of the current period, and
/// completes each heartbeat with the device state and the game's current values before handing it to
/// every listener. Without a listener it never starts, and reports are dropped.
/// </summary>
public sealed class HeartbeatService : IHeartbeatService, IResolvable, IDisposable
{
    public const string CounterObjectName = "HeartbeatService";

    private readonly List<IAnalyticsHeartbeats> _heartbeatListeners = new();
    private readonly Dictionary<string, float> _currencyIncomes = new();
    private readonly Dictionary<string, float> _currencyExpenses = new();
    private readonly Dictionary<string, int> _gameActions = new();
    /// <summary>
    /// The four output maps are separate from the sums because heartbeats carry object values, and
    /// rounding must not feed back into the running totals.
    /// </summary>
    private readonly Dictionary<string, object?> _currentOut = new();
    private readonly Dictionary<string, object?> _incomesOut = new();
    private readonly Dictionary<string, object?> _expensesOut = new();
    private readonly Dictionary<string, object?> _actionsOut = new();
    private HeartbeatCurrentValues? _currentValues;
    private SceneObject? _parentObject;
    private HeartbeatsCounter? _heartbeatsCounter;
    /// <summary>
    /// Stays at this value when no settings are resolved.
    /// </summary>
    private float _heartbeatsInterval = 30f;
    /// <summary>
    /// Gates the three Add methods; amounts reported while it is false are lost, not queued.
    /// </summary>
    private bool _isCollectingEnabled;
    private IUserAnalyticsInfo? _userInfo;

    /// <summary>
    /// Has to run before StartCollecting, since the parent and the interval are read only when the
    /// counter is created.
    /// </summary>
    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _userInfo = serviceLocator.Resolve<IUserAnalyticsInfo>();
        _currentValues = serviceLocator.Resolve<HeartbeatCurrentValues>();
        if (serviceLocator.Resolve<IAnalyticsManagerSettings>() is { } settings)
        {
            _parentObject = settings.ParentObject;
            _heartbeatsInterval = settings.HeartbeatsInterval;
        }
    }

    /// <summary>
    /// May be called again: the counter is created once, and a call while collecting is already on
    /// leaves the running period untouched.
    /// </summary>
    public void StartCollecting()
    {
        if (_heartbeatListeners.Count == 0)
        {
            return;
        }

        if (_heartbeatsCounter is null)
        {
            var holder = new SceneObject(CounterObjectName);
            // A missing or destroyed parent leaves the holder without one instead of stopping the
            // start.
            if (_parentObject is not null && !_parentObject.IsDestroyed)
            {
                holder.Transform.SetParent(_parentObject.Transform, false);
            }

            _heartbeatsCounter = holder.AddComponent<HeartbeatsCounter>();
            // Kept off until the interval and the handler are in place; SetCollectingEnabled
            // switches it on with cleared figures.
            _heartbeatsCounter.Enabled = false;
            _heartbeatsCounter.Interval = _heartbeatsInterval;
            _heartbeatsCounter.OnHeartbeatReady += OnHeartbeatDataReady;
        }

        SetCollectingEnabled(true);
    }

    public void AddCurrencyIncome(string name, float value)
    {
        if (_isCollectingEnabled)
        {
            // A name not yet seen starts from 0, so reports of 10 and then 5 leave 15.
            _currencyIncomes[name] = _currencyIncomes.GetValueOrDefault(name) + value;
        }
    }

    /// <summary>
    /// Expenses have their own sums and are never netted against incomes, so pass the amount spent
    /// as a positive number if listeners expect one.
    /// </summary>
    public void AddCurrencyExpense(string name, float value)
    {
        if (_isCollectingEnabled)
        {
            _currencyExpenses[name] = _currencyExpenses.GetValueOrDefault(name) + value;
        }
    }

    public void AddGameSpecificAction(string name, int count)
    {
        if (_isCollectingEnabled)
        {
            // A count below 1 still counts as one action: a stored 2 with a count of 0 becomes 3.
            _gameActions[name] = _gameActions.GetValueOrDefault(name) + Math.Max(1, count);
        }
    }

    /// <summary>
    /// A listener registered twice still gets each heartbeat once.
    /// </summary>
    public void RegisterHeartbeatListener(IAnalyticsHeartbeats listener)
    {
        if (!_heartbeatListeners.Contains(listener))
        {
            _heartbeatListeners.Add(listener);
        }
    }

    /// <summary>
    /// Detaches from the counter first, so no heartbeat arrives during the teardown. It also
    /// empties the resolved HeartbeatCurrentValues, so the game's registered functions are gone for
    /// other holders of that object too.
    /// </summary>
    public void Dispose()
    {
        if (_heartbeatsCounter is not null)
        {
            _heartbeatsCounter.OnHeartbeatReady -= OnHeartbeatDataReady;
        }

        SetCollectingEnabled(false);
        ClearAllStats();
        _heartbeatListeners.Clear();
        _currentValues?.Clear();
    }

    /// <summary>
    /// Refills the given map and returns that same map; clearing it first drops names that had no
    /// amount this period.
    /// </summary>
    private static Dictionary<string, object?> ToDictionaryWithRoundedFloats(Dictionary<string, float> values, Dictionary<string, object?> rounded)
    {
        rounded.Clear();
        foreach (var (name, value) in values)
        {
            rounded[name] = CSharpUtility.RoundToDecimal(value, 2);
        }

        return rounded;
    }

    // The enum's own names, without boxing the value to ask it.
    private static string Name(BatteryStatus status) => status switch
    {
        BatteryStatus.Unknown => nameof(BatteryStatus.Unknown),
        BatteryStatus.Charging => nameof(BatteryStatus.Charging),
        BatteryStatus.Discharging => nameof(BatteryStatus.Discharging),
        BatteryStatus.NotCharging => nameof(BatteryStatus.NotCharging),
        BatteryStatus.Full => nameof(BatteryStatus.Full),
        _ => status.ToString(),
    };

    private void SetCollectingEnabled(bool enabled)
    {
        if (enabled == _isCollectingEnabled)
        {
            return;
        }

        // Clearing on both switches makes each collecting span begin at zero, with nothing carried
        // over from before a stop.
        ClearAllStats();
        _isCollectingEnabled = enabled;
        if (_heartbeatsCounter is not null && !_heartbeatsCounter.IsDestroyed)
        {
            _heartbeatsCounter.Enabled = enabled;
        }

        Vantor.Logger.LogInfo(enabled ? "HeartbeatService: Collecting started." : "HeartbeatService: Collecting stopped.", null);
    }

    private void OnHeartbeatDataReady(HeartbeatData data)
    {
        var info = _userInfo;
        data.ScreenOrientation = EnumerationsUtility.GetName(info?.ScreenOrientation ?? ScreenOrientation.Unknown);
        data.BatteryStatus = Name(info?.BatteryStatus ?? BatteryStatus.Unknown);
        // Without a device record the level is −1, which cannot be mistaken for an empty battery
        // at 0.
        data.BatteryLevel = CSharpUtility.RoundToDecimal(info?.BatteryLevel ?? -1f, 3);
        // The listeners are done with the maps when their sends return: one set serves every heartbeat.
        data.CurrentValues = GetCurrentValues();
        data.IncomeValues = ToDictionaryWithRoundedFloats(_currencyIncomes, _incomesOut);
        data.ExpensesValues = ToDictionaryWithRoundedFloats(_currencyExpenses, _expensesOut);
        var actions = _actionsOut;
        actions.Clear();
        foreach (var (name, count) in _gameActions)
        {
            actions[name] = BoxedInts.Of(count);
        }

        data.GameSpecificActions = actions;
        // A listener must not register another one from within SendHeartbeat: changing the list
        // during this loop makes it throw.
        foreach (var listener in _heartbeatListeners)
        {
            listener.SendHeartbeat(data);
        }

        // Comes after the loop, so every listener sees the same sums; an exception from a listener
        // skips it.
        ClearAllStats();
    }

    /// <summary>
    /// Calls each registered function on the spot, so the values are those of the moment of the
    /// heartbeat; null functions are left out.
    /// </summary>
    private Dictionary<string, object?> GetCurrentValues()
    {
        var values = _currentOut;
        values.Clear();
        if (_currentValues is null)
        {
            return values;
        }

        foreach (var (name, function) in _currentValues)
        {
            if (function is not null)
            {
                values[name] = CSharpUtility.RoundToDecimal(function(), 2);
            }
        }

        return values;
    }

    private void ClearAllStats()
    {
        _heartbeatsCounter?.ResetStats();
        _currencyIncomes.Clear();
        _currencyExpenses.Clear();
        _gameActions.Clear();
    }
}
