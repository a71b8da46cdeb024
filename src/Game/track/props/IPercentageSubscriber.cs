/// <summary>Told the share completed of what it subscribed to.</summary>
public interface IPercentageSubscriber
{
    void UpdateSubscriber(float percentage);
}
