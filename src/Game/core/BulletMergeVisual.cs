using Fletchline.Engine;

/// <summary>
/// The pooled look of an arrow: the component on the root of every arrow-look template. The arrow
/// pools only need the type; the merge grid's work completes this partial class.
/// </summary>
public partial class BulletMergeVisual : Component
{
}
