using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

/// <summary>A fresh runtime per test, stepped with a fixed delta; records warnings and errors.</summary>
public abstract class TweenFixture : RuntimeFixture
{
    /// <summary>A binary-exact frame time, so n frames are exactly n/64 seconds.</summary>
    protected const float Dt = 1f / 64f;

    protected TweenFixture()
    {
        FrameDelta = Dt;
    }

    protected IReadOnlyList<string> Problems => Logs.Warnings;

    protected static Transform NewTransform(string name = "t") => new SceneObject(name).Transform;
}
