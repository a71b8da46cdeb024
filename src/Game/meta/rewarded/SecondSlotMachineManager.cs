/*
 * Arms the offer once at the level's start and lets the first spin decide when it is seen. OnStart
 * sets spawnReady and wires the button only if the flag, level, counter and video checks pass.
 * FirstSlotStarted uses up spawnReady, shows the button and restarts the counter; FirstSlotEnded
 * disarms the offer and hides the button unless a video is running. Reward activates the grid's
 * second buff at most once.
 */
using Fletchline.Engine;

/// <summary>
/// The second spin: while the first spin runs, a button offers a second buff for some columns on the extra
/// machine for a rewarded video. Off unless <see cref="isUsing"/> is set in the data.
/// </summary>
public class SecondSlotMachineManager : Component
{
    public const string CounterKey = "second_buff_rewarded_counter";
    public const string ReadinessName = "Second Buff";

    /// <summary>
    /// Compared with a level index that starts at 0, so 3 means the fourth level.
    /// </summary>
    public int levelTreshold = 3;
    public int spawnFrequency = 3;
    public bool isUsing;
    public GenericRewardedButton? boosterAdButton;

    [NonContent]
    public int levelCounter;

    [NonContent]
    public bool spawnReady;

    [NonContent]
    public bool used;

    public static SecondSlotMachineManager? Instance => Singleton<SecondSlotMachineManager>.Registered;

    /// <summary>True while its video (the click sequence) is under way.</summary>
    public bool IsVideoRunning => boosterAdButton != null && boosterAdButton.IsRunning;

    protected override void OnCreate() => Singleton<SecondSlotMachineManager>.Register(this);

    protected override void OnStart()
    {
        RewardedOfferGate.SetShown(boosterAdButton, false);
        if (!isUsing || RewardedOfferGate.LevelIndex() < levelTreshold)
        {
            return;
        }

        // CounterAllows lowers a stored counter of 1 or more, so it runs only after the flag and
        // level checks, and levels that fail those use up no turn. If the video is not ready the
        // counter is already 0, and the next level can try again.
        if (!RewardedOfferGate.CounterAllows(CounterKey, spawnFrequency) || !RewardedOfferGate.Ready(ReadinessName))
        {
            return;
        }

        spawnReady = true;
        if (boosterAdButton != null)
        {
            boosterAdButton.preAction = null;
            boosterAdButton.successAction = Reward;
            boosterAdButton.showFailAction = null;
            boosterAdButton.watchFailAction = () => RewardedOfferGate.SetShown(boosterAdButton, false);
        }
    }

    protected override void OnUpdate()
    {
        if (Input.DeveloperMode && Input.GetKeyDown(Key.U) && Singleton<GameStatesController>.I is { CurrentState: GameStatesController.State.Merge })
        {
            Singleton<GridMerge>.I?.SecondBuffActivated();
        }
    }

    public void FirstSlotStarted()
    {
        if (!spawnReady)
        {
            return;
        }

        spawnReady = false;
        RewardedOfferGate.SetShown(boosterAdButton, true);
        levelCounter = spawnFrequency;
        // Counted from showing, not from watching: with 3 stored, the next three levels find 3, 2
        // and 1 and skip, and the fourth may offer again.
        RewardedOfferGate.Shown(CounterKey, spawnFrequency);
    }

    public void FirstSlotEnded()
    {
        spawnReady = false;
        // The button stays while its video runs; the success or watch-failed callback hides it
        // afterwards.
        if (!IsVideoRunning)
        {
            RewardedOfferGate.SetShown(boosterAdButton, false);
        }
    }

    private void Reward()
    {
        RewardedOfferGate.SetShown(boosterAdButton, false);
        if (used)
        {
            return;
        }

        used = true;
        Singleton<GridMerge>.I?.SecondBuffActivated();
    }
}
