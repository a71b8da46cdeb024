using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

/// <summary>An owner that holds a container by value, as gates and pickups do.</summary>
public sealed class ContainerHolder : Component
{
    public EffectModulesContainer effects = new();
}
