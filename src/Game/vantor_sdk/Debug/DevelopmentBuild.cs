using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>Takes its own object away when it starts.</summary>
public sealed class DevelopmentBuild : Component
{
    protected override void OnStart() => Destroy(SceneObject);
}
