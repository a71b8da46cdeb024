using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The bow's recoil: a push along local z to <see cref="lastLocalZ"/> and back to the rest z, on
/// physics-step tweens, refused while the object is hidden or during <see cref="cooldown"/>.
/// </summary>
public class ZMoveBump : Component
{
    public float moveFirstDur = 0.3f;
    public AnimationCurve moveFirstCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float lastLocalZ = 1.1f;
    public float moveLastDur = 0.3f;
    public AnimationCurve moveLastCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NonContent]
    public float firstLocalZ;

    [NonContent]
    public Tween? bumpTween;

    public float cooldown = 0.2f;
    public bool canBump = true;

    private Action? _onPushDone;
    private CustomDelegate? _ready;

    protected override void OnCreate() => firstLocalZ = Transform.LocalPosition.Z;

    public void DoZBump()
    {
        if (!SceneObject.ActiveInHierarchy || !canBump)
        {
            return;
        }

        if (bumpTween is { IsActive: true })
        {
            bumpTween.Kill(false);
        }

        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, firstLocalZ);
        bumpTween = Tweens.LocalMoveZ(Transform, lastLocalZ, moveFirstDur)
            .SetEase(moveFirstCurve)
            .SetUpdate(TweenUpdate.Physics)
            .OnComplete(_onPushDone ??= OnPushDone);

        var timer = Singleton<UtilityRoutines>.I;
        if (timer == null)
        {
            // Nothing would end the cooldown; recoil without one rather than never again.
            Log.Once("fx-zmove-no-timer", LogLevel.Warning, $"ZMoveBump on '{Name}': no UtilityRoutines in the scene; recoils have no cooldown");
            return;
        }

        canBump = false;
        timer.After(cooldown, _ready ??= () => canBump = true);
    }

    private void OnPushDone()
    {
        bumpTween = Tweens.LocalMoveZ(Transform, firstLocalZ, moveLastDur)
            .SetEase(moveLastCurve)
            .SetUpdate(TweenUpdate.Physics);
    }
}
