namespace Fletchline.Engine.Tests.Animation;

/// <summary>A runtime per test with a recorded log, and a humanoid character to animate.</summary>
public abstract class AnimationFixture : RuntimeFixture
{
    protected const float Dt = 1f / 60f;

    protected IReadOnlyList<LogLine> LogLines => Logs.Lines;

    protected static (HumanoidRig Rig, Animator Animator) Character(string name = "Enemy")
    {
        var rig = HumanoidRig.Create(name);
        return (rig, rig.GetComponent<Animator>()!);
    }
}
