/// <summary>Something that completes over time and reports the share done, 0 to 1, to its subscribers.</summary>
public interface IPercentageGiver
{
    float GetPercentage();

    void AddSubscriber(IPercentageSubscriber subscriber);
}
