using Fletchline.Engine;

/// <summary>Destroy helpers that hand back none, so a caller can clear its reference in one line.</summary>
public sealed class SafeDestroyGeneric : Component
{
    /// <summary>Deferred destroy (end of frame); there is no editor mode here, so never immediate.</summary>
    public static T? SafeDestroy<T>(T? obj)
        where T : EngineObject
    {
        if (obj != null)
        {
            Destroy(obj);
        }

        return null;
    }

    /// <summary>Destroys the scene object that carries <paramref name="component"/>, when it exists.</summary>
    public static T? SafeDestroySceneObject<T>(T? component)
        where T : Component
    {
        if (component != null)
        {
            SafeDestroy(component.SceneObject);
        }

        return null;
    }
}
