using System.Numerics;
using Fletchline.Engine;

/// <summary>The heap of arrows beside the triple door: refilled on each delivery, used up as the stack grows.</summary>
public class ProgressedPowerupArrowHeap : Component
{
    public SceneObject?[] heapedArrowObjects = Array.Empty<SceneObject?>();

    [NonContent]
    public float completedRate;

    public float scaleBumpDuration = 0.45f;

    [NonContent]
    public Vector3 scale0 = Vector3.One;

    // Each delivery punches the heap. Deliveries come closer together than a punch lasts, and one
    // killed by the next delivery is still in the tweens' loop until that pass ends, so it cannot be
    // made anew at once: two punches made with the heap take turns, each made anew in place.
    private readonly PunchTween?[] _punches = new PunchTween?[2];
    private int _nextPunch;

    protected override void OnStart()
    {
        scale0 = Transform.LocalScale;
        for (int k = 0; k < _punches.Length; k++)
        {
            _punches[k] ??= Tweens.Spare(Tweens.PunchScale(Transform, Vector3.Zero, 0f, 10, 1f));
        }
    }

    public void SpawnAllArrows() => SpawnSomeArrows(heapedArrowObjects.Length);

    public void SpawnSomeArrows(int spawnCount)
    {
        int n = Math.Min(spawnCount, heapedArrowObjects.Length);
        for (int k = 0; k < n; k++)
        {
            heapedArrowObjects[k]?.SetActive(true);
        }

        Tweens.Kill(Transform);
        Transform.LocalScale = scale0;
        _punches[_nextPunch] = Tweens.PunchScale(Transform, new Vector3(1.5f), scaleBumpDuration, 10, 1f, _punches[_nextPunch]);
        _nextPunch = (_nextPunch + 1) % _punches.Length;
    }

    public void UseArrows(float newRate)
    {
        completedRate = MathF.Min(newRate, 1f);
        int hide = (int)MathF.Floor(completedRate * heapedArrowObjects.Length);
        for (int k = 0; k < hide && k < heapedArrowObjects.Length; k++)
        {
            heapedArrowObjects[k]?.SetActive(false);
        }
    }
}
