/*
 * Checks how the clock turns real frame time into physics steps and into the delta time that
 * components read. Small components count the steps or capture a value inside them, while the
 * tests set the clock and run frames of 1/60 s. Values the clock refuses leave the ones in force
 * unchanged.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

public sealed class TimeTests : EngineFixture
{
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void OnPhysicsStep() => Steps++;
    }

    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.01f, 1f, 100)]
    [InlineData(0.001f, 1f, 1000)]
    [InlineData(0.02f, 0.05f, 2)] // slow motion without a shorter step: few steps per real second
    [InlineData(0.001f, 0.05f, 50)] // slow motion with the step shortened alike keeps the pace
    public void PhysicsStepsPerRealSecondFollowStepLengthAndTimeScale(float step, float scale, int expected)
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Runtime.Clock.PhysicsStepLength = step;
        Runtime.Clock.TimeScale = scale;
        // The first 60 frames, one real second, run under the new settings uncounted; the next 60
        // are measured. At step 0.02 and scale 0.05 that second holds 0.05 / 0.02 = 2.5 steps, so
        // 2 or 3 both fit the range.
        Frames(60);
        counter.Steps = 0;

        Frames(60);
        Assert.InRange(counter.Steps, expected - 1, expected + 1);
    }

    [Fact]
    public void InsideAPhysicsStepDeltaTimeIsTheStepLength()
    {
        float seen = 0f;
        var obj = new SceneObject("o");
        obj.AddComponent(new Hook(() => seen = GameTime.DeltaTime));
        Runtime.Clock.PhysicsStepLength = 0.01f;
        Frames(3);
        Assert.Equal(0.01f, seen);
        // Outside the step the delta time is that of the frame again, although the last step read
        // 0.01.
        Assert.Equal(1f / 60f, GameTime.DeltaTime, 5);
    }

    [Fact]
    public void ImpossibleTimeValuesAreRefusedAndLogged()
    {
        Runtime.Clock.TimeScale = -1f;
        Runtime.Clock.PhysicsStepLength = 0f;
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Assert.Equal(Clock.DefaultPhysicsStep, Runtime.Clock.PhysicsStepLength);
        Assert.Equal(2, LogLines.Count(l => l.Level == LogLevel.Warning));
    }

    private sealed class Hook : Component
    {
        private readonly Action _onStep;

        public Hook()
            : this(() => { })
        {
        }

        public Hook(Action onStep) => _onStep = onStep;

        protected internal override void OnPhysicsStep() => _onStep();
    }
}
