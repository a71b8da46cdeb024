namespace Fletchline.Engine;

/// <summary>
/// Lays the camera shakers' offsets on after every other late step of the frame and takes them
/// off at the end of the frame, after the host has drawn.
/// </summary>
public sealed class CameraShakeSystem : EngineSystem
{
    private readonly List<CameraShaker> _shakers = new();
    private CameraShaker? _latest;

    /// <summary>Late in the late phase, after whatever moves cameras there.</summary>
    public override int Order => 1000;

    /// <summary>The shaker enabled last, while it stays enabled; null otherwise.</summary>
    public CameraShaker? Latest => _latest is { IsActiveAndEnabled: true } ? _latest : null;

    internal void Add(CameraShaker shaker)
    {
        _latest = shaker;
        if (!_shakers.Contains(shaker))
        {
            _shakers.Add(shaker);
        }
    }

    internal void Remove(CameraShaker shaker)
    {
        _shakers.Remove(shaker);
        if (ReferenceEquals(_latest, shaker))
        {
            _latest = null;
        }
    }

    protected internal override void LateUpdate(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < _shakers.Count; i++)
        {
            var s = _shakers[i];
            if (s.IsActiveAndEnabled)
            {
                s.Apply(deltaTime, unscaledDeltaTime);
            }
        }
    }

    protected internal override void EndFrame()
    {
        for (int i = 0; i < _shakers.Count; i++)
        {
            _shakers[i].Restore();
        }
    }

    protected internal override void Shutdown()
    {
        _shakers.Clear();
        _latest = null;
    }
}
