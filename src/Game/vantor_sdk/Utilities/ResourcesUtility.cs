using Fletchline.Engine;

namespace VantorSDK.Module.Core;

public static class ResourcesUtility
{
    /// <summary>A copy, under <paramref name="parent"/> and named like the template, of the template at the resource path that carries a <typeparamref name="T"/>; null (with an error) when there is none.</summary>
    public static T? LoadAndInstantiatePrefab<T>(string path, Transform? parent)
        where T : Component
    {
        var template = Resources.LoadTemplate(path);
        if (template is null || template.GetComponent<T>() is null)
        {
            Vantor.Logger.LogError("Prefab [path: " + path + "] with type [" + typeof(T).Name + "] not found", null);
            return null;
        }

        var copy = EngineObject.Instantiate(template, parent);
        copy.Name = template.Name;
        Vantor.Logger.LogInfo("Prefab instantiated [" + copy.Name + "]", null);
        return copy.GetComponent<T>();
    }
}
