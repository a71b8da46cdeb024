/*
 * Firebase modules as single bits that combine into one set.
 */
namespace VantorSDK;

[Flags]
public enum FirebaseModule
{
    None = 0,
    /// <summary>
    /// Analytics with RemoteConfig is 1 | 4 = 5.
    /// </summary>
    Analytics = 1,
    Crashlytics = 2,
    RemoteConfig = 4,
}
