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
        currentPreciseCoin = Prefs.GetInt(KeyPrefix + name, 0);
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

    public void SetValues(string name) => Prefs.SetInt(KeyPrefix + name, currentPreciseCoin);

    public void UpdateCurrencyObjectsToPrecise() => ShowAll(currentPreciseCoin);

    public void UpdateCurrencyObjectsToLate() => ShowAll(currentFollowingCoin);

    /// <summary>
    /// Counts the shown value from <paramref name="start"/> to <paramref name="end"/> along the
    /// wallet's curve, firing the counting effects at most <see cref="modulesRepeatCount"/> times
    /// (at evenly spaced points of the curve's progress, at most once per frame) and the end effects once.
    /// </summary>
    public IEnumerator LerpCurrencyRoutine(float start, float end)
    {
        var wallet = Singleton<CurrencyManager>.I;
        float d = wallet != null ? wallet.lerpCurrencyDuration : 1f;
        var curve = wallet != null ? wallet.lerpCurve : null;

        float t = 0f;
        int fired = 0;
        while (t < d)
        {
            float x = MathEx.Clamp01(t / d);
            float p = curve is null || curve.Keys.Count == 0 ? x : curve.Evaluate(x);
            currentFollowingCoin = (int)MathF.Round(start + (end - start) * MathEx.Clamp01(p));
            UpdateCurrencyObjectsToLate();
            if (fired < modulesRepeatCount && p >= (fired + 1f) / (modulesRepeatCount + 1f))
            {
                fired++;
                modulesToActivate?.Activate(false);
            }

            yield return Wait.EndOfFrame;
            t += GameTime.DeltaTime;
        }

        filledModulesToActivate?.Activate(false);
        currentFollowingCoin = currentPreciseCoin;
        UpdateCurrencyObjectsToLate();
    }

    public void OpenAll() => SetAllActive(true);

    public void CloseAll() => SetAllActive(false);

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
