namespace Fletchline.Engine;

/// <summary>How the screen is held. <see cref="Landscape"/> is another name for <see cref="LandscapeLeft"/>.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    Landscape = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
