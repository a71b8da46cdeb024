using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A limb boss's floating health number: it gives its text to its limb and hides until the limb shows
/// it; then, after every frame's updates, it keeps over the limb and turns to the player.
/// </summary>
public class BossText : Component
{
    public EnemyBossLimb? followT;
    public Vector3 followOffset = new(0f, 0f, -0.3f);
    public bool lookAt = true;
    public bool follow = true;
    public WorldText? text;

    protected override void OnCreate()
    {
        if (followT != null)
        {
            followT.text = text;
        }

        SceneObject.SetActive(false);
    }

    protected override void OnLateUpdate() => Init();

    /// <summary>Places the text over its limb, turned to the player.</summary>
    public void Init()
    {
        if (follow && followT != null)
        {
            Transform.Position = followT.Transform.Position + followOffset;
        }

        var shooter = Singleton<PlayerShooter>.I;
        if (lookAt && shooter != null)
        {
            var dir = shooter.Transform.Position - Transform.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                Transform.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
            }
        }
    }
}
