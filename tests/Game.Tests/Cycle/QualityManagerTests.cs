using Fletchline.Engine;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>The frame-rate governor settles on 60 below an average of 100 frames per second, on 120 from 100.</summary>
public sealed class QualityManagerTests : IDisposable
{
    private readonly RuntimeFixture _fixture = new();

    private EngineRuntime Rt => _fixture.Runtime;

    [Theory]
    [InlineData(99.9f, 1f, 60)]
    [InlineData(100f, 1f, 120)]
    [InlineData(144f, 1f, 120)]
    [InlineData(60f, 0.05f, 60)]
    public void AMeasurementChoosesTheRateByRealFrameTime(float fps, float timeScale, int expected)
    {
        var governor = new SceneObject("QualityManager").AddComponent<QualityManager>();
        governor.measureStartPeriod = 2f;
        governor.measureCounter = 2f;
        Assert.Equal(-1, GameTime.TargetFrameRate);
        GameTime.TimeScale = timeScale;

        // The countdown runs on real time too: 2 s of frames, then the measurement of 900 frames.
        int frames = (int)MathF.Ceiling(2f * fps) + 1;
        Step(frames, fps);
        Assert.True(governor.isMeasuring);
        Assert.Equal(-1, GameTime.TargetFrameRate);
        Step(governor.frameSampleSize, fps);
        Assert.False(governor.isMeasuring);
        Assert.Equal(expected, GameTime.TargetFrameRate);
        Assert.Equal(expected, governor.decidedFrameRate);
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
