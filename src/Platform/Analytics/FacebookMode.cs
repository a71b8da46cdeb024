namespace Fletchline.Platform.Analytics;

/// <summary>How the desktop's Facebook client answers its start: normally, not initialised, or never.</summary>
public enum FacebookMode
{
    Normal,
    Failing,
    Silent,
}
