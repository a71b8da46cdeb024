using System.Collections;

namespace VantorSDK.Module.Att;

/// <summary>The platform's tracking permission (never part of this game: nobody registers its module).</summary>
public interface IAttService
{
    bool IsTrackingEnabled { get; }

    IEnumerator RequestAttAuthorization();
}
