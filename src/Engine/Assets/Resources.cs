using Fletchline.Engine.Content;

namespace Fletchline.Engine;

/// <summary>
/// Loading by resource path, before or after the first scene: one-asset resource files
/// (content/resources/Vantor/VantorSDKSettings.json is "Vantor/VantorSDKSettings") and templates.
/// Nothing is made up for a missing path: the answer is null, and <see cref="FaultOf"/> tells why a
/// file that exists could not be read. Needs a running runtime.
/// </summary>
public static class Resources
{
    /// <summary>The asset at the path when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path)
        where T : Asset => EngineRuntime.Require().Assets.GetByPath<T>(Normalize(path));

    /// <summary>Why the resource file at the path could not be read (already logged when the content was read), or null.</summary>
    public static string? FaultOf(string path) => EngineRuntime.Require().Assets.PathFault(Normalize(path));

    /// <summary>The template the path names (its last part is the template's name), or null.</summary>
    public static SceneObject? LoadTemplate(string path) =>
        EngineRuntime.Require().SceneSource is ContentLibrary library ? library.FindTemplateByPath(path) : null;

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim('/');
    }
}
