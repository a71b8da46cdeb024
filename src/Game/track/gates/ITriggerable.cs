/// <summary>Something a gate or a scene event can set off.</summary>
public interface ITriggerable
{
    void OnTrigger();
}
