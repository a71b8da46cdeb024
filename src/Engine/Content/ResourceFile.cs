namespace Fletchline.Engine.Content;

/// <summary>One file under resources/: where it is, how errors name it, and its resource path ("Vantor/VantorSDKSettings").</summary>
internal sealed record ResourceFile(string Path, string Display, string ResourcePath);
