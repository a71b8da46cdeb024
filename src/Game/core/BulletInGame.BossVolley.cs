using System.Numerics;
using Fletchline.Engine;

public partial class BulletInGame
{
    private void BossVolley()
    {
        var changer = Singleton<GunChanger>.I;
        var template = Singleton<BulletLevelController>.I?.bulletInGameTemplate;
        if (changer == null)
        {
            return;
        }

        if (changer.bulletFollowerActive && changer.bulletFollower != null)
        {
            var timers = Singleton<UtilityRoutines>.I;
            _cameraRoutine = timers != null ? timers.DelayedCall(changer.bulletFollowerDelay, _cameraHandover) : null;

            // A stick before the camera has moved over cancels the move, so the camera never follows an
            // arrow that has already handed it back.
            onStick += _cancelCameraHandover;
            onStick += changer.ReturnBulletFollower;
        }

        if (template == null || BulletTemplate == null)
        {
            return;
        }

        int perRing = changer.eachRingArrowCount;
        if (perRing <= 0)
        {
            return;
        }

        // The ring turns by 360 / (count - 1) after each arrow, so its last arrow comes back to the first
        // one's angle; a ring of one arrow never turns.
        var step = perRing > 1 ? Rotations.AngleAxis(360f / (perRing - 1), Vector3.UnitZ) : Quaternion.Identity;
        var pools = Singleton<ObjectPoolerBullet>.I;
        for (int i = 1; i <= changer.ringCount; i++)
        {
            var v = Vector3.UnitX * (changer.eachRingDistance * i);
            for (int j = 0; j < perRing; j++)
            {
                var ring = RingBody(pools, template);
                if (ring != null)
                {
                    float z = changer.zDistanceRange.X + (changer.zDistanceRange.Y - changer.zDistanceRange.X) * Rand.Value;
                    ring.InitAsMultipleBossArrow(BulletTemplate, arrowParentTarget, new Vector3(v.X, v.Y, v.Z + z), onStick);
                }

                v = Vector3.Transform(v, step);
            }
        }
    }

    // A ring arrow's body: an idle one from the arrow pool (every ring arrow goes back to it once it is
    // done, so a volley of 120 made new each shot grew the pool by 120 a volley), or a copy of the
    // template where no pool is in the scene. Either way it rides this arrow until its slide is over.
    private BulletInGame? RingBody(ObjectPoolerBullet? pools, SceneObject template)
    {
        var body = pools != null ? pools.SpawnBulletParrentFromPool(Transform.Position, Transform.Rotation, null) : null;
        if (body == null)
        {
            return Instantiate(template, Transform.Position, Transform.Rotation, Transform).GetComponent<BulletInGame>();
        }

        body.Transform.Position = Transform.Position;
        body.Transform.Rotation = Transform.Rotation;
        body.Transform.SetParent(Transform, true);
        body.ResetForRing();
        return body;
    }

    // A body out of the pool starts its ring flight as a new copy of the template would: nothing left of
    // its last flight (hand-back, stick, colliders, damage, shrink, the speed override).
    private void ResetForRing()
    {
        _returnPending = false;
        _inPool = false;
        _stuckSliding = false;
        StopRingSlide();
        RestoreColliders();
        if (arrowParent != null)
        {
            arrowParent.LocalPosition = arrowParentPos0;
        }

        didDamage = false;
        isStuck = false;
        aliveTime = 0f;
        attachedRb = null;
        scaleDownOnDestroy = false;
        speedOverridden = false;
    }

    private void HandCameraToArrow()
    {
        _cameraRoutine = null;
        var changer = Singleton<GunChanger>.I;
        if (changer == null || changer.bulletFollower == null || (didDamage && !isStuck))
        {
            return;
        }

        if (changer.timeSlowOnCam != null)
        {
            Singleton<TimeController>.I?.ChangeTime(changer.timeSlowOnCam, null);
        }

        changer.bulletFollower.SetFollowTargetWithOffset(Transform, false);
        var cam = Singleton<CameraManager>.I;
        if (cam != null)
        {
            cam.updateType = FollowerUpdateTypes.Fixed;
            cam.SetBaseTarget(changer.bulletFollower.Transform, false);
            cam.Lock = false;
        }
    }

    private void CancelCameraHandover()
    {
        if (_cameraRoutine != null)
        {
            _cameraRoutine.Stop();
            _cameraRoutine = null;
        }
    }

    /// <summary>Sets up a ring arrow of the boss volley: nocked like any arrow, already counting its lifetime, then sliding out to its place.</summary>
    public void InitAsMultipleBossArrow(BulletInMagazine magazineBullet, Transform? newArrowParentTarget, Vector3 offset, CustomDelegate? newOnStick)
    {
        lifetime = Vars() is { } vars ? vars.bulletMaxLifetime : 5f;
        arrowParentTarget = newArrowParentTarget;
        BulletTemplate = magazineBullet;
        if (magazineBullet == null)
        {
            return;
        }

        // Pinned to the nock, as a nocked arrow is while it grows, a ring arrow would be dragged back to
        // the bow every step while the arrow it rings flies on: the ring would gather at the bow and
        // fly from there. It grows where it rides, in its place around that arrow.
        PrepareLook(magazineBullet, pinned: false);
        var changer = Singleton<GunChanger>.I;
        var shooter = Singleton<PlayerShooter>.I;
        if (shooter != null && shooter.multipleBossActive && visual != null && changer != null)
        {
            visual.SetTrailLifetime(changer.multipleArrowTrailLifetime);
        }

        onStick = newOnStick;
        didShoot = true;
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }

        Listen();
        StartRingSlide(offset);
    }

    private void StartRingSlide(Vector3 offset)
    {
        var changer = Singleton<GunChanger>.I;
        float r = BossNearness();
        var delay = changer != null ? changer.multipleBossArrowToPosDelayRange : Vector2.Zero;
        _ringWait = delay.Y + (delay.X - delay.Y) * r;
        _ringOffset = offset;
        _ringT = 0f;
        _ringPhase = 1;
    }

    private void RingSlideStep(float dt)
    {
        var changer = Singleton<GunChanger>.I;
        if (_ringPhase == 1)
        {
            _ringWait -= dt;
            if (_ringWait > 0f)
            {
                return;
            }

            float r = BossNearness();
            var range = changer != null ? changer.multipleBossArrowToPosDurationRange : Vector2.Zero;
            _ringDur = range.Y + (range.X - range.Y) * r;
            _ringStart = Transform.LocalPosition;
            _ringT = 0f;
            _ringPhase = 2;
        }

        var end = _ringStart + _ringOffset;
        if (_ringT <= _ringDur && _ringDur > 0f)
        {
            Transform.LocalPosition = _ringStart + (end - _ringStart) * MathEx.Clamp01(Curve(changer?.multipleBossArrowToPosCurve, _ringT / _ringDur));
            _ringT += dt;
            return;
        }

        _ringPhase = 0;
        if (isStuck)
        {
            return;
        }

        Transform.LocalPosition = end;
        Transform.SetParent(null, true);

        // Launched at full size, as every shot arrow is.
        _growing = false;
        Transform.LocalScale = targetScale;
        Launch(Transform.Forward, BulletSpeed());
    }

    private void StopRingSlide() => _ringPhase = 0;

    // 0 for a boss next to the player, 1 at the volley's full distance or farther (or with no boss).
    private float BossNearness()
    {
        var changer = Singleton<GunChanger>.I;
        var shooter = Singleton<PlayerShooter>.I;
        var boss = FindVolleyBoss();
        if (changer == null || shooter == null || boss == null || boss.enemyRb == null || changer.bossMaxDistance <= 0f)
        {
            return 1f;
        }

        var a = boss.enemyRb.Transform.Position;
        var b = shooter.Transform.Position;
        float dist = new Vector2(a.X - b.X, a.Z - b.Z).Length();
        return MathEx.Clamp01(dist / changer.bossMaxDistance);
    }

    // The first count boss below the level that is active, piece by piece in track order.
    private static StupidBoss? FindVolleyBoss()
    {
        var level = Singleton<LevelManager>.I?.CurrentLevel;
        var root = level != null ? (level.levelParent != null ? level.levelParent : level.Transform) : null;
        if (root == null)
        {
            return null;
        }

        for (int k = 0; k < root.ChildCount; k++)
        {
            var boss = root.GetChild(k).SceneObject.GetComponentInChildren<StupidBoss>();
            if (boss != null && boss.SceneObject.ActiveInHierarchy)
            {
                return boss;
            }
        }

        return null;
    }
}
