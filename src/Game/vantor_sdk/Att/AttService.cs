/*
 * Answers that tracking is enabled and ends the authorization request without waiting.
 */
using System.Collections;

namespace VantorSDK.Module.Att;

public sealed class AttService : IAttService
{
    public bool IsTrackingEnabled => true;

    public IEnumerator RequestAttAuthorization()
    {
        yield break;
    }
}
