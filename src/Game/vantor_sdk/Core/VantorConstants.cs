/*
 * Constant names for the resource folder and ad services; other assemblies inline them at compile
 * time, so rebuild those after a change.
 */
namespace VantorSDK;

public static class VantorConstants
{
    public const string ResourcesFolder = "Vantor";
    public const string ResourcesPath = "Resources/Vantor";
    public const string IronSourceServiceName = "IronSource";
    public const string AppLovinServiceName = "AppLovin";
    public const string EditorServiceName = "Editor";
}
