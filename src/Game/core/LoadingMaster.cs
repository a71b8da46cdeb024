using System.Collections;
using System.Globalization;
using Fletchline.Engine;

/// <summary>
/// The loading scene: loads the game scene in the background behind a progress bar and lets it in once
/// the player has given consent and a minimum time has passed since the first frame. The minimum time
/// is counted on the runtime's monotonic real clock, so a change of the device clock cannot stretch it.
/// </summary>
public sealed class LoadingMaster : Component
{
    public UiImage? loadFill;
    public UiText? percentText;
    public float minLoadingDuration = 3f;

    [NonContent]
    public float currentFill;

    /// <summary>Real seconds since the engine started, at the first frame.</summary>
    [NonContent]
    public double startLoadingTime;

    [NonContent]
    public bool waitedExtra;

    protected override void OnStart()
    {
        currentFill = 0f;
        SetFill(0f);
        SetText("0%");
        startLoadingTime = EngineRuntime.Require().Clock.UnscaledTimeAsDouble;
        StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        var load = Scenes.LoadAsync(GameStatesController.GameSceneIndex);
        load.AllowActivation = false;
        float lastFill = 0f;
        while (true)
        {
            // A game scene that could not be loaded never comes: the bar stops where it is, not at
            // 100 %, and the host tells the player why.
            if (load.Error is not null)
            {
                yield break;
            }

            if (load.IsDone)
            {
                currentFill = 1f;
                SetFill(1f);
                SetText("100%");
                yield break;
            }

            currentFill += (load.Progress - currentFill) * 0.2f;
            if ((double)currentFill >= 0.89)
            {
                currentFill = lastFill + (1f - lastFill) * 0.2f;
                while (!PrivacyAccepted())
                {
                    yield return null;
                }

                if ((double)currentFill >= 0.99)
                {
                    if (!waitedExtra)
                    {
                        waitedExtra = true;
                        double elapsed = Math.Truncate(EngineRuntime.Require().Clock.UnscaledTimeAsDouble - startLoadingTime);
                        if (minLoadingDuration > elapsed)
                        {
                            yield return new WaitRealSeconds((float)(minLoadingDuration - elapsed));
                        }
                    }

                    currentFill = 1f;
                    load.AllowActivation = true;
                }
            }

            lastFill = currentFill;
            SetFill(currentFill);
            SetText(Math.Round(currentFill * 100f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%");
            yield return null;
        }
    }

    // Without the advertising wrapper nobody can ask for consent; the game goes on as if it were given.
    private static bool PrivacyAccepted()
    {
        var ad = AdManagerBase.Instance;
        if (ad == null)
        {
            Log.Once("LoadingMaster.NoAdManager", LogLevel.Error, "LoadingMaster: no advertising wrapper in the loading scene; consent counts as given");
            return true;
        }

        return ad.GetPrivacyAccepted();
    }

    private void SetFill(float fill)
    {
        if (loadFill != null)
        {
            loadFill.FillAmount = fill;
        }
    }

    private void SetText(string text)
    {
        if (percentText != null)
        {
            percentText.Text = text;
        }
    }
}
