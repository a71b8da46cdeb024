using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A pipe: an arrow that sticks in its mouth slides in, vanishes for <see cref="inPipePeriod"/> and is
/// shot out of <see cref="pipeOutput"/> at <see cref="dictatedSpeed"/>, flying on as a live arrow that
/// can hit again. Several arrows may be inside at once, each on its own routine.
/// </summary>
public class PipeEnter : Component, IStickable
{
    public float penetrationBeforeTeleport = 0.3f;
    public Transform? pipeOutput;
    public float inPipePeriod = 0.3f;
    public float dictatedSpeed = 10f;
    public float postPipeLife = 8f;

    private bool _inert;

    protected override void OnStart()
    {
        if (pipeOutput == null)
        {
            _inert = true;
            Log.Error($"Pipe '{PiecePath.Of(SceneObject)}': field 'pipeOutput' is unset; arrows stay in its mouth");
        }
    }

    public virtual IStickable.StickType GetStickType() => IStickable.StickType.Parent;

    public virtual void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (_inert || pipeOutput == null)
        {
            return;
        }

        var data = new EnteredArrowData { enterSpeed = dictatedSpeed, arrow = arrow, arrowRb = stuckRb, arrowTrf = arrow.Transform };
        arrow.Transform.SetParent(null, true);
        StartRoutine(Passage(data));
    }

    public virtual float GetBulletLifetime() => postPipeLife;

    public virtual bool ScaleDownOnDestroy() => true;

    private IEnumerator Passage(EnteredArrowData data)
    {
        var t = data.arrowTrf!;
        var enter = t.Position;
        var inner = enter + Transform.Forward * penetrationBeforeTeleport;
        var startRot = t.Rotation;
        float slide = data.enterSpeed > 0f ? penetrationBeforeTeleport / data.enterSpeed : 0f;
        float elapsed = 0f;
        while (elapsed < slide)
        {
            float k = elapsed / slide;
            t.Position = Vector3.Lerp(enter, inner, k);
            t.Rotation = Rotations.SlerpClamped(startRot, Transform.Rotation, k);
            elapsed += GameTime.DeltaTime;
            yield return null;
        }

        if (!MathEx.IsZero(inPipePeriod))
        {
            data.arrow!.SceneObject.SetActive(false);
            yield return new WaitSeconds(inPipePeriod);
            if (data.arrow == null || data.arrow.IsInPool)
            {
                yield break;
            }

            data.arrow.SceneObject.SetActive(true);
        }

        var output = pipeOutput;
        var arrow = data.arrow;
        if (output == null || arrow == null)
        {
            yield break;
        }

        t.Position = output.Position - output.Forward * penetrationBeforeTeleport;
        t.Rotation = output.Rotation;
        if (arrow.rb != null)
        {
            arrow.rb.IsKinematic = false;
            arrow.rb.Velocity = output.Forward * data.enterSpeed;
        }

        arrow.ResetStuck();
    }

    /// <summary>One arrow on its way through the pipe.</summary>
    public class EnteredArrowData
    {
        public float enterSpeed;
        public BulletInGame? arrow;
        public RigidBody? arrowRb;
        public Transform? arrowTrf;
    }
}
