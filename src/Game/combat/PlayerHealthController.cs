using Fletchline.Engine;

public class PlayerHealthController : Singleton<PlayerHealthController>
{
    public float runnerContactRadius = 1f;
    public float fpsContactRadius = 3f;

    [NonContent]
    public float contactRadius;

    protected override void OnCreate() => contactRadius = runnerContactRadius;

    public void FPS() => contactRadius = fpsContactRadius;
}
