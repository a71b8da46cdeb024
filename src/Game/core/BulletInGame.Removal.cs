using System.Numerics;
using Fletchline.Engine;

public partial class BulletInGame
{
    /// <summary>Drops a nocked arrow: look back now, body back 0.04 s later.</summary>
    public void CleanDestroy()
    {
        StopRingSlide();
        ReturnVisual();
        ScheduleReturn();
    }

    public void ReturnVisual()
    {
        if (visual == null)
        {
            return;
        }

        var pools = Singleton<ObjectPoolerBullet>.I;
        if (pools != null)
        {
            pools.ReturnToPool(visual.SceneObject);
        }

        // Forgotten once handed back, so a later removal cannot park a look another arrow now uses.
        visual = null;
    }

    private void Removal()
    {
        ReturnVisual();
        StopRingSlide();
        ScheduleReturn();
    }

    private void ScheduleReturn()
    {
        if (_returnPending || _inPool)
        {
            return;
        }

        _returnPending = true;
        _returnTimer = ReturnDelay;
    }

    private void ReturnPendingNow()
    {
        if (!_returnPending || _inPool)
        {
            return;
        }

        _returnPending = false;
        ReturnBullet();
    }

    /// <summary>Hands the body back to the pool: interpolation off, unparented, hidden, scale 1, kinematic, queued.</summary>
    public void ReturnBullet()
    {
        if (_inPool)
        {
            return;
        }

        _returnPending = false;
        _growing = false;
        _stuckSliding = false;
        StopRingSlide();
        if (rb != null)
        {
            rb.Interpolation = RigidBodyInterpolation.None;
        }

        var pools = Singleton<ObjectPoolerBullet>.I;
        if (pools != null)
        {
            pools.ReturnBullet(this);
            _inPool = true;
        }
        else
        {
            Transform.SetParent(null, true);
            SceneObject.SetActive(false);
            _inPool = true;
        }
    }
}
