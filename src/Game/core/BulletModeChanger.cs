using Fletchline.Engine;

/// <summary>Developer keys: 4 adds an arrow per shot, 5 takes one away (not in the frame 4 went down).</summary>
public sealed class BulletModeChanger : Singleton<BulletModeChanger>
{
    protected override void OnUpdate()
    {
        var shots = Singleton<MultipleShootController>.I;
        if (shots == null)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Alpha4))
        {
            shots.IncreaseArrowCount(1);
        }
        else if (Input.GetKeyDown(Key.Alpha5))
        {
            shots.DecreaseArrowCount(1);
        }
    }
}
