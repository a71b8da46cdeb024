using System.Numerics;
using Fletchline.Engine;

public partial class BulletInGame
{
    public void Init(BulletInMagazine? magazineBullet, Transform? newArrowParentTarget)
    {
        lifetime = Vars() is { } vars ? vars.bulletMaxLifetime : 5f;
        if (arrowParent != null)
        {
            arrowParent.LocalPosition = arrowParentPos0;
        }

        arrowParentTarget = newArrowParentTarget;
        BulletTemplate = magazineBullet;
        if (magazineBullet == null)
        {
            return;
        }

        // A body out of the pool starts its flight with no hand-back left over and with the template's
        // colliders (a stick switched them off, and a body without them would never hit again). The
        // speed override and the shrink flag stay from the body's last flight.
        _returnPending = false;
        _inPool = false;
        StopRingSlide();
        _stuckSliding = false;
        RestoreColliders();

        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Interpolation = RigidBodyInterpolation.None;
        }

        didDamage = false;
        isStuck = false;
        didShoot = false;
        aliveTime = 0f;
        PrepareLook(magazineBullet, pinned: true);
    }

    // Steps 3 to 6 of a nocking, shared with the volley's ring arrows: look, scale, trail, marks, growth.
    private void PrepareLook(BulletInMagazine magazineBullet, bool pinned)
    {
        ReturnVisual();
        var pools = Singleton<ObjectPoolerBullet>.I;
        var pivot = arrowParent != null ? arrowParent : Transform;
        visual = pools != null ? pools.SpawnFromPool(magazineBullet.bulletLevel, pivot.Position, pivot.Rotation, pivot) : null;

        var vars = Vars();
        var state = GameState();
        float scale = state == GameStatesController.State.Runner ? (vars?.bulletInGameScale ?? 1f) : (vars?.bulletEndGameScale ?? 1f);
        var table = Singleton<BulletLevelController>.I;
        if (table != null && table.bossReached)
        {
            scale *= table.bossReachedBulletScaleMlp;
        }

        var shooter = Singleton<PlayerShooter>.I;
        if (shooter != null && (shooter.CurrentShootMode & ShootMode.BigBullets) != 0)
        {
            scale *= shooter.bigBulletScaleMultiplier;
        }

        targetScale = new Vector3(scale);

        if (visual != null)
        {
            var runner = Singleton<PlayerMovementController>.I;
            bool standingClimax = state == GameStatesController.State.FPS && runner != null && runner.targetSpeed <= 0f;
            var trail = visual.trailRenderer;
            if (trail != null)
            {
                trail.Enabled = standingClimax;
                trail.Clear();
            }

            visual.ReopenAfterStick();
            visual.SetFire((magazineBullet.tags & BulletTags.Fire) != 0);
            visual.SetFrost((magazineBullet.tags & BulletTags.Ice) != 0);
            visual.SetLevelTextObj(false);
        }

        _growing = true;
        _growPinned = pinned;
        _growT = 0f;
        Grow();
    }

    private void Grow()
    {
        var vars = Vars();
        float dur = vars?.bulletScaleDuration ?? 1f;
        if (_growT > dur || dur <= 0f)
        {
            _growing = false;
            Transform.LocalScale = targetScale;
            return;
        }

        Transform.LocalScale = targetScale * MathEx.Clamp01(Curve(vars?.bulletScaleCurve, _growT / dur));
        if (_growPinned && arrowParentTarget != null)
        {
            SetPositionPivotingArrowParent(arrowParentTarget.Position, Transform.Forward);
        }
    }

    /// <summary>Points the arrow along <paramref name="newDir"/> and places it so that its look's pivot sits at <paramref name="newPos"/>.</summary>
    public void SetPositionPivotingArrowParent(Vector3 newPos, Vector3 newDir)
    {
        var dir = newDir.Length() > ZeroLength ? Vector3.Normalize(newDir) : Vector3.Zero;
        float d = arrowParent != null ? Vector3.Distance(Transform.Position, arrowParent.Position) : 0f;
        Transform.Position = newPos + dir * d;
        if (dir != Vector3.Zero)
        {
            Transform.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Makes the copy of <paramref name="template"/> that <see cref="AddObject"/> would add, hidden, so
    /// that adding it later (the climax trail on every arrow of a fan) shows it instead of cloning in
    /// the middle of play. A body that already holds an added object keeps it.
    /// </summary>
    public void PrepareObject(SceneObject? template)
    {
        if (template == null || object2destroyOnDisable != null)
        {
            return;
        }

        var obj = Instantiate(template, Transform.Position, Quaternion.Identity, Transform);
        obj.SetActive(false);
        _addedFrom = template;
        object2destroyOnDisable = obj;
    }

    public void AddObject(SceneObject? template, Vector3 localPosition)
    {
        if (template == null)
        {
            return;
        }

        // Every climax adds the same look to each arrow of the fan; a pooled arrow shows the one it was
        // given last time again instead of growing another copy each fan.
        var obj = object2destroyOnDisable;
        if (obj != null && ReferenceEquals(_addedFrom, template))
        {
            obj.Transform.Position = Transform.Position;
            obj.Transform.Rotation = Quaternion.Identity;
            obj.SetActive(template.ActiveSelf);
        }
        else
        {
            obj = Instantiate(template, Transform.Position, Quaternion.Identity, Transform);
            _addedFrom = template;
        }

        obj.Transform.LocalPosition = localPosition;
        object2destroyOnDisable = obj;
    }
}
