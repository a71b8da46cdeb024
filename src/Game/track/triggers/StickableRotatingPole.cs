using Fletchline.Engine;

/// <summary>
/// Stand-in for the arrow-driven rotating pole until the track's props are built: it only knows
/// whether it has completed and tells its subscribers once when it does.
/// </summary>
public class StickableRotatingPole : Component
{
    public event Action? onFinish;

    [NonContent]
    public bool didFinish { get; private set; }

    /// <summary>Marks the pole complete and raises <see cref="onFinish"/>, once.</summary>
    public void Finish()
    {
        if (didFinish)
        {
            return;
        }

        didFinish = true;
        onFinish?.Invoke();
    }
}
