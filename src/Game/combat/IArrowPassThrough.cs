/// <summary>
/// A hittable target that may let an arrow fly on after taking its hit (the multiple-shoot gate while
/// its blocker is down). Without it, a hittable target that is not stickable uses the arrow up.
/// </summary>
public interface IArrowPassThrough
{
    /// <summary>True while arrows that hit this target keep flying.</summary>
    bool LetsArrowsThrough();
}
