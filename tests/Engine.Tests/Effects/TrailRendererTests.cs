using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Tests.Core;

namespace Fletchline.Engine.Tests.Effects;

public sealed class TrailRendererTests : EngineFixture
{
    // One point a step, a metre apart, a step of 1/100 s.
    private static TrailRenderer Laid(int points, float time)
    {
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Time = time;
        for (int i = 0; i < points; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            trail.Record(i * 0.01);
        }

        return trail;
    }

    [Theory]
    [InlineData(20, 1f, 20)] // fits the first ring
    [InlineData(100, 1f, 100)] // grown, every point kept in order
    [InlineData(300, 10f, TrailRenderer.Capacity)] // full: the oldest go
    [InlineData(100, 0.205f, 21)] // the ring does not grow for points already gone
    public void ATrailKeepsItsLivePointsOldestFirstUpToItsCapacity(int laid, float time, int kept)
    {
        var trail = Laid(laid, time);
        Assert.Equal(kept, trail.PointCount);
        for (int i = 0; i < kept; i++)
        {
            Assert.Equal(laid - kept + i, trail.GetPoint(i, out _).X);
        }
    }
}
