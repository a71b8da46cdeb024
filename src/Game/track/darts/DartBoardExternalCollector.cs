using Fletchline.Engine;

/// <summary>A second zone the runner can ride through to collect a board.</summary>
public class DartBoardExternalCollector : Component, IPlayerCollectable
{
    public ProgressivePowerupDartboard? dartboard;

    public virtual void GetCollected()
    {
        if (dartboard != null)
        {
            dartboard.GetCollected();
        }
    }
}
