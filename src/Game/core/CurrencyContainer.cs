using System.Collections;
using Fletchline.Engine;

/// <summary>
/// One persisted counter with its texts and its count-up: the exact amount is stored at once, the
/// shown amount counts toward it over <see cref="CurrencyManager.lerpCurrencyDuration"/>.
/// </summary>
public sealed class CurrencyContainer
{
    public const string KeyPrefix = "CurrentPrecise_";

    public int currentPreciseCoin;
    public int currentFollowingCoin;
    public List<CurrencyTextObject> currencyTextObjects = new();

    [NonContent]
    public Routine? lerpCurrencyRoutine;

    public int modulesRepeatCount = 10;

    /// <summary>The counting effects, fired at evenly spaced points of a count-up.</summary>
    public EffectModulesContainer modulesToActivate = new();

    /// <summary>The effects at the end of a count-up.</summary>
    public EffectModulesContainer filledModulesToActivate = new();
    public string currencyName = "";

    public string PreferenceKey => KeyPrefix + currencyName;

    public void Init(string name)
    {
        currencyName = name;
        _keyName = name;
        _key = KeyPrefix + name;
        currentPreciseCoin = Prefs.GetInt(_key, 0);
        if (currentPreciseCoin < 0)
        {
            // The wallet never holds less than nothing, whatever the store says.
            Log.Warning($"CurrencyContainer: stored {KeyPrefix + name} {currentPreciseCoin} is negative; it is read as 0");
            currentPreciseCoin = 0;
            SetValues(name);
        }

        currentFollowingCoin = currentPreciseCoin;
        UpdateCurrencyObjectsToPrecise();
    }

    public void SetValues(string name)
    {
        // Every coin stores the counter: its key is made once per name, not on each store.
        if (!ReferenceEquals(name, _keyName))
        {
            _keyName = name;
            _key = KeyPrefix + name;
        }

        Prefs.SetInt(_key!, currentPreciseCoin);
    }

    private string? _keyName;
    private string? _key;

    public void UpdateCurrencyObjectsToPrecise() => ShowAll(currentPreciseCoin);

    public void UpdateCurrencyObjectsToLate() => ShowAll(currentFollowingCoin);

    /// <summary>
    /// Counts the shown value from <paramref name="start"/> to <paramref name="end"/> along the
    /// wallet's curve, firing the counting effects at most <see cref="modulesRepeatCount"/> times
    /// (at evenly spaced points of the curve's progress, at most once per frame) and the end effects once.
    /// </summary>
    public IEnumerator LerpCurrencyRoutine(float start, float end)
    {
        // A count-up replaces the one before it, which is stopped first: the kept steps are free then.
        var steps = lerpCurrencyRoutine is { IsRunning: true } || _count is null ? _count = new CountUp(this) : _count;
        return steps.Begin(start, end);
    }

    /// <summary>
    /// Makes the count-up's steps, and a handle of <paramref name="owner"/>'s for
    /// <see cref="lerpCurrencyRoutine"/> that has not run yet, with the wallet: the first coin of a
    /// level then counts up in them instead of making them in play.
    /// </summary>
    public void PrepareCountUp(Component owner)
    {
        _count ??= new CountUp(this);
        lerpCurrencyRoutine ??= owner.PrepareRoutine();
    }

    private CountUp? _count;

    private sealed class CountUp(CurrencyContainer owner) : FrameEndSteps
    {
        private float _start;
        private float _end;
        private float _d;
        private AnimationCurve? _curve;
        private int _fired;

        public IEnumerator Begin(float start, float end)
        {
            _start = start;
            _end = end;
            return Begin();
        }

        protected override void OnBegin()
        {
            var wallet = Singleton<CurrencyManager>.I;
            _d = wallet != null ? wallet.lerpCurrencyDuration : 1f;
            _curve = wallet != null ? wallet.lerpCurve : null;
            _fired = 0;
        }

        protected override bool Step(float t)
        {
            if (t < _d)
            {
                float x = MathEx.Clamp01(t / _d);
                float p = _curve is null || _curve.Keys.Count == 0 ? x : _curve.Evaluate(x);
                owner.currentFollowingCoin = (int)MathF.Round(_start + (_end - _start) * MathEx.Clamp01(p));
                owner.UpdateCurrencyObjectsToLate();
                if (_fired < owner.modulesRepeatCount && p >= (_fired + 1f) / (owner.modulesRepeatCount + 1f))
                {
                    _fired++;
                    owner.modulesToActivate?.Activate(false);
                }

                return true;
            }

            owner.filledModulesToActivate?.Activate(false);
            owner.currentFollowingCoin = owner.currentPreciseCoin;
            owner.UpdateCurrencyObjectsToLate();
            return false;
        }
    }

    private void ShowAll(int value)
    {
        for (int k = 0; k < currencyTextObjects.Count; k++)
        {
            var text = currencyTextObjects[k];
            if (text != null)
            {
                text.SetText(value);
            }
        }
    }

    private void SetAllActive(bool active)
    {
        for (int k = 0; k < currencyTextObjects.Count; k++)
        {
            var text = currencyTextObjects[k];
            if (text != null)
            {
                text.SceneObject.SetActive(active);
            }
        }
    }
}
