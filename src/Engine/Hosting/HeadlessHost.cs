using System.Numerics;

namespace Fletchline.Engine.Hosting;

/// <summary>
/// The engine without a window: the host's frame loop on the null seams (no window, no drawing,
/// silence) with a scripted finger and keys, frames stepped at a fixed delta. Tests and benchmarks
/// drive the game through it.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(HostOptions options, float fixedDelta = 1f / 60f)
        : this(options, new ScriptedInput(), fixedDelta)
    {
    }

    private HeadlessHost(HostOptions options, ScriptedInput script, float fixedDelta)
        : base(options, new HostSeams { Input = script })
    {
        FixedDelta = fixedDelta;
        Script = script;
    }

    public float FixedDelta { get; set; }

    public ScriptedInput Script { get; }

    /// <summary>Steps one frame, or <paramref name="frames"/> frames, at the fixed delta.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(FixedDelta);
        }
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(FixedDelta);
        }

        return condition();
    }

    /// <summary>Steps for a span of simulated unscaled seconds.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FixedDelta));

    /// <summary>A press and release at a game-area pixel (origin bottom-left), one frame each: a click.</summary>
    public void Click(Vector2 position)
    {
        Script.PressFinger(position);
        Step();
        Script.ReleaseFinger();
        Step();
    }
}
