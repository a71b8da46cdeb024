namespace VantorSDK;

/// <summary>No state: the anchor that configuration extensions hang off (<c>Vantor.Configuration.SetPrivacyPolicyTexts(...)</c>).</summary>
public sealed class Configuration
{
}
