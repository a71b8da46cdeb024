using Fletchline.Engine;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>The frame-rate governor settles on 60 below an average of 100 frames per second of game time, on 120 from 100.</summary>
public sealed class QualityManagerTests : IDisposable
{
    private readonly RuntimeFixture _fixture = new();

    private EngineRuntime Rt => _fixture.Runtime;

    [Theory]
    [InlineData(99.9f, 1f, 60)]
    [InlineData(100f, 1f, 120)]
    [InlineData(144f, 1f, 120)]
    [InlineData(60f, 0.05f, 120)]
    public void AMeasurementChoosesTheRateByGameFrameTime(float fps, float timeScale, int expected)
    {
        var governor = new SceneObject("QualityManager").AddComponent<QualityManager>();
        governor.measureStartPeriod = 2f;
        governor.measureCounter = 2f;
        Assert.Equal(-1, GameTime.TargetFrameRate);
        GameTime.TimeScale = timeScale;

        // The countdown runs on physics steps of game time: slow motion stretches it by the same factor.
        float realSeconds = 2f / timeScale;
        Step((int)MathF.Floor(realSeconds * fps * 0.95f), fps);
        Assert.False(governor.isMeasuring);
        Step((int)MathF.Ceiling(realSeconds * fps * 0.1f) + 2, fps);
        Assert.True(governor.isMeasuring);
        Assert.Equal(-1, GameTime.TargetFrameRate);

        // Slow motion shrinks the measured frame times, so 60 real frames a second pass for 1,200.
        Step(governor.frameSampleSize, fps);
        Assert.False(governor.isMeasuring);
        Assert.Equal(expected, GameTime.TargetFrameRate);
        Assert.True(governor.checking);
    }

    [Fact]
    public void ASecondGovernorRemovesItselfAndTheFirstKeepsItsCountdown()
    {
        var first = new SceneObject("first").AddComponent<QualityManager>();
        Step(30, 60f);
        var second = new SceneObject("second").AddComponent<QualityManager>();
        Step(1, 60f);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, QualityManager.Instance);
        Assert.InRange(first.measureCounter, 119.4f, 119.6f);
    }

    private void Step(int frames, float fps)
    {
        for (int k = 0; k < frames; k++)
        {
            Rt.Frame(1f / fps);
        }
    }

    public void Dispose() => _fixture.Dispose();
}
