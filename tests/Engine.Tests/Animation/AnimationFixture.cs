namespace Fletchline.Engine.Tests.Animation;

/// <summary>A runtime per test with a recorded log, and a humanoid character to animate.</summary>
public abstract class AnimationFixture : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected AnimationFixture()
    {
        Log.LineWritten += Record;
        Runtime = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
    }

    protected EngineRuntime Runtime { get; }

    protected List<(LogLevel Level, string Text)> LogLines { get; } = new();

    protected void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Frame(dt);
        }
    }

    protected static (HumanoidRig Rig, Animator Animator) Character(string name = "Enemy")
    {
        var rig = HumanoidRig.Create(name);
        return (rig, rig.GetComponent<Animator>()!);
    }

    private void Record(LogLevel level, string text) => LogLines.Add((level, text));

    public void Dispose()
    {
        Runtime.Dispose();
        Log.LineWritten -= Record;
        GC.SuppressFinalize(this);
    }
}
