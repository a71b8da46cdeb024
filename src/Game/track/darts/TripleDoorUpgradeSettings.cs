using Fletchline.Engine;

/// <summary>The triple door's charge-bar colours after the first and the second level step.</summary>
public class TripleDoorUpgradeSettings : Component
{
    public Color fillGradientColor1 = Color.White;
    public Color fillGradientColor2 = Color.White;
    public Color fillGradientColor1Son = Color.White;
    public Color fillGradientColor2Son = Color.White;

    public static TripleDoorUpgradeSettings? Instance => Singleton<TripleDoorUpgradeSettings>.Registered;

    protected override void OnCreate() => Singleton<TripleDoorUpgradeSettings>.Register(this);
}
