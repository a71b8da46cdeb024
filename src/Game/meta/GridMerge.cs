using System.Collections;
using Fletchline.Engine;

public class GridMerge : Singleton<GridMerge>
{
    public UiButton? playButton;
    public List<int> arrowCountsPerLevel = new() { 4 };
    public float averageDamage = 1f;
    public bool isPassingArrowMerge;

    public event CustomDelegate? onDamageRegistered;

    [NonContent]
    public bool playPressed;

    protected override void OnCreate()
    {
        CoreHooks.UpdateBuyReady = UpdateBuyReady;
    }

    protected override void OnStart()
    {
        if (playButton != null)
        {
            playButton.Clicked += Play;
        }
    }

    protected override void OnDestroyed()
    {
        if (CoreHooks.UpdateBuyReady == UpdateBuyReady)
        {
            CoreHooks.UpdateBuyReady = null;
        }
    }

    public void UpdateBuyReady()
    {
        var states = Singleton<GameStatesController>.I;
        if (playButton != null && states != null)
        {
            playButton.SceneObject.SetActive(states.CanMerge && !playPressed);
        }
    }

    public void Play()
    {
        var states = Singleton<GameStatesController>.I;
        if (playPressed || states == null || !states.CanMerge)
        {
            return;
        }

        playPressed = true;
        UpdateBuyReady();
        StartRoutine(PlayRoutine(states));
    }

    private IEnumerator PlayRoutine(GameStatesController states)
    {
        yield return new WaitSeconds(states.progressBarDelay);
        states.MergeToCollectStart();
        var cam = Singleton<CameraManager>.I;
        if (cam != null && states.camCollect != null)
        {
            var target = states.camCollect;
            cam.GoToTransformInDuration(target, states.mergeToCollectDuration, () => cam.SetBaseTarget(target, true));
        }

        onDamageRegistered?.Invoke();
        states.MergeEnd();
        yield return new WaitSeconds(states.mergeToCollectDuration);
        Singleton<ObjectPoolerBullet>.I?.Initialize(new List<int>(arrowCountsPerLevel));
        yield return new WaitSeconds(0.1f);
        states.MergeToCollectEnd();
    }
}
