/*
 * Holds the Facebook application's name, identifier and client token as read-only text, a null
 * field being read as empty.
 */
using Fletchline.Engine;

namespace VantorSDK;

public sealed class FacebookSDKSettings
{
    [ContentField]
    private string _appName = "";

    [ContentField]
    private string _appId = "";

    [ContentField]
    private string _clientToken = "";

    public string AppName => _appName ?? "";

    public string AppId => _appId ?? "";

    public string ClientToken => _clientToken ?? "";
}
