using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A plate that makes the two gates of a pair trade places: they pass each other on an arc, the
/// first bulging forward and the second back, deepest (<see cref="zMovement"/> / 4) halfway.
/// </summary>
public class SwitchGateTrigger : InteractionTrigger
{
    public Transform? gate1;
    public Transform? gate2;
    public float switchDuration = 0.3f;
    public float zMovement = 0.5f;
    public Animator? anim;

    /// <summary>The gate pair hands over the gates it created.</summary>
    public void SetGates(Transform gate1, Transform gate2)
    {
        this.gate1 = gate1;
        this.gate2 = gate2;
    }

    public override void ActivateTrigger()
    {
        StartRoutine(Swap());
        if (anim != null)
        {
            anim.Play("Pressed");
        }
    }

    private IEnumerator Swap()
    {
        if (gate1 == null || gate2 == null)
        {
            Log.Once("switchgate-none:" + InstanceId, LogLevel.Warning, $"gate switch '{Name}' is missing a gate");
            yield break;
        }

        Vector3 base1 = gate1.Position;
        Vector3 base2 = gate2.Position;
        float t = 0f;
        while (gate1 != null && gate2 != null)
        {
            if (t >= switchDuration)
            {
                gate1.Position = base2;
                gate2.Position = base1;
                yield break;
            }

            t += GameTime.DeltaTime;
            float u = t / switchDuration;
            float c = Math.Clamp(u, 0f, 1f);
            float arc = zMovement * (0.25f - (u - 0.5f) * (u - 0.5f));
            gate1.Position = base1 + (base2 - base1) * c + Vector3.UnitZ * arc;
            gate2.Position = base2 + (base1 - base2) * c - Vector3.UnitZ * arc;
            yield return null;
        }
    }
}
