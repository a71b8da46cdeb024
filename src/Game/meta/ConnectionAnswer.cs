/// <summary>
/// The answer to one connectivity check, for a routine that waits on it: <see cref="Answered"/> turns true
/// once the check has answered, with <see cref="Online"/> set from it.
/// </summary>
public sealed class ConnectionAnswer
{
    public bool Answered { get; private set; }

    public bool Online { get; private set; }

    internal void Answer(bool online)
    {
        Online = online;
        Answered = true;
    }
}
