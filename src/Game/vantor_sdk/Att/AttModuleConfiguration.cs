namespace VantorSDK.Module.Att;

/// <summary>Would register the tracking-permission module; it carries no start-hook mark and nothing calls it.</summary>
public static class AttModuleConfiguration
{
    public static void Configure() => Vantor.ServiceLocator.AddInstaller(new AttModuleInstaller());
}
