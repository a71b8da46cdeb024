using Fletchline.Engine;

public class AdManagerBase : Component
{
    private static AdManagerBase? instance;
    private static EngineRuntime? instanceRuntime;

    public int firstInterstitialLevel = 2;
    public int minLevelsPlayedForInterstitial;

    [NonContent]
    public int levelsPlayedSinceStart;

    [NonContent]
    public int lastLevelIndex;

    public static AdManagerBase? Instance =>
        instance != null && ReferenceEquals(instanceRuntime, EngineRuntime.Current) ? instance : null;

    public virtual bool IsInterstitialShowing => false;

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        instanceRuntime = EngineRuntime.Current;
        KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            instanceRuntime = null;
        }
    }

    public virtual bool GetPrivacyAccepted() => true;

    public virtual void LevelLoaded(int levelIndex)
    {
        lastLevelIndex = levelIndex;
        levelsPlayedSinceStart++;
    }

    public virtual bool CanRequestInterstitial() =>
        lastLevelIndex >= firstInterstitialLevel && levelsPlayedSinceStart >= minLevelsPlayedForInterstitial;

    public virtual bool CheckInterstitialAdLoaded(string placement) => true;

    public virtual void ShowInterstitial(string placement) => InterstitialOver();

    protected void InterstitialOver()
    {
        var states = Singleton<GameStatesController>.I;
        if (states != null)
        {
            states.interstitialPast = true;
        }
    }
}
