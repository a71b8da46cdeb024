/// <summary>Hears the outcome of one rewarded video.</summary>
public interface IAdCompleted
{
    void OnAdComplete(AdCompleteStatus status);
}
