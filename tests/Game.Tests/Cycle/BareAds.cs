using Fletchline.Engine;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>The wrapper with no advertising service behind it, in place of the loading scene's.</summary>
public static class BareAds
{
    /// <summary>Replaces the wrapper of the loading scene; call before the first frame.</summary>
    public static AdManagerBase Install()
    {
        var old = AdManagerBase.Instance;
        if (old != null)
        {
            EngineObject.DestroyImmediate(old.SceneObject);
        }

        return new SceneObject("BareAds").AddComponent<AdManagerBase>();
    }
}
