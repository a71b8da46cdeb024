using Fletchline.Engine;

/// <summary>
/// One pooled physical arrow of the run. The arrow pools only need the type; the arrow's flight and
/// contact rules complete this partial class.
/// </summary>
public partial class BulletInGame : Component
{
}
