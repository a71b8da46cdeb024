using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A flap on a rotating pole: open on one side of the pole, closed on the other, turning between the
/// two along the scene's open-close curve as the pole carries it past.
/// </summary>
public class StickableRotatingPoleTarget : Component
{
    public Transform? targetT;
    public Vector3 closedLocalEuler;
    public float poleOffset = 0.3f;
    public SceneObject? hitParticle;

    [NonContent]
    public StickableRotatingPole? pole;

    [NonContent]
    public Quaternion openRotation = Quaternion.Identity;

    [NonContent]
    public Quaternion closedRotation = Quaternion.Identity;

    [NonContent]
    public bool IsOpen { get; private set; } = true;

    private bool _changing;
    private float _t;
    private Quaternion _from;
    private Quaternion _to;

    public void Init(StickableRotatingPole owner)
    {
        pole = owner;
        hitParticle?.SetActive(false);
        targetT ??= Transform;
        openRotation = targetT.LocalRotation;
        closedRotation = Rotations.Euler(closedLocalEuler);
        float dx = Dx();
        IsOpen = owner.rightSideOpen ? dx > 0f : dx < 0f;
        targetT.LocalRotation = IsOpen ? openRotation : closedRotation;
    }

    /// <summary>After a turning step: starts turning the flap when it has crossed to the other side.</summary>
    public void CheckSide()
    {
        if (pole == null || targetT == null)
        {
            return;
        }

        float dx = Dx();
        bool open = pole.rightSideOpen ? dx > poleOffset : dx < -poleOffset;
        if (open == IsOpen)
        {
            return;
        }

        IsOpen = open;
        _changing = true;
        _t = 0f;
        _from = targetT.LocalRotation;
        _to = open ? openRotation : closedRotation;
    }

    protected override void OnPhysicsStep()
    {
        if (!_changing || targetT == null)
        {
            return;
        }

        var vars = Singleton<GameVariablesController>.I;
        float duration = vars != null ? vars.rotatingPoleTargetOpenCloseDuration : 0.6f;
        var curve = vars?.rotatingPoleTargetOpenCloseCurve;
        _t += GameTime.DeltaTime;
        float k = duration > 0f ? MathEx.Clamp01(_t / duration) : 1f;
        float e = curve != null && curve.Keys.Count > 0 ? curve.Evaluate(k) : k;
        targetT.LocalRotation = Rotations.SlerpClamped(_from, _to, e);
        if (k >= 1f)
        {
            targetT.LocalRotation = _to;
            _changing = false;
        }
    }

    private float Dx()
    {
        var hub = pole != null ? pole.turningTransform : null;
        return targetT != null && hub != null ? targetT.Position.X - hub.Position.X : 0f;
    }
}
