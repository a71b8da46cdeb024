using Fletchline.Engine;

namespace VantorSDK.Module.Att;

/// <summary>A debug display of the tracking status; its enabling does nothing.</summary>
public sealed class AttStatusComponent : Component
{
}
