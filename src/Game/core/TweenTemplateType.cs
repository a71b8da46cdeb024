/// <summary>Groups of authored tween templates.</summary>
public enum TweenTemplateType
{
    /// <summary>
    /// Tags a TweenTypeContainer's group; with explicit numbers, inserting or reordering names
    /// leaves existing values unchanged.
    /// </summary>
    BumpBig = 0,
    BumpLittle = 1,
    BumpIdle = 2,
    TiltPong = 3,
    UpPop = 4,
    ColorWhite = 5,
    ColorBlue = 6,
    ColorOrange = 7,
    DropScale = 8,
    DropTilt = 9,
    DropFade = 10,
    SpriteFade = 11,
    Pop = 12,
}
