/// <summary>
/// Anything the runner collects by passing through it. The collector remembers nothing and calls
/// again on every new contact, so an implementer that may be collected once guards itself.
/// </summary>
public interface IPlayerCollectable
{
    void GetCollected();
}
