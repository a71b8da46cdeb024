namespace VantorSDK.Module.Core;

/// <summary>The SDK's modules, in the order they start.</summary>
public enum ModuleType
{
    PrivacyPolicy = 0,
    Att = 1,
    Analytics = 2,
    Advertising = 3,
}
