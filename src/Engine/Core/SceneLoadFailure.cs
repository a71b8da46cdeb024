namespace Fletchline.Engine;

/// <summary>
/// A scene that could not be loaded: its index, the reason as logged (naming the content file and,
/// where known, the line), and that file and line on their own.
/// </summary>
public sealed record SceneLoadFailure(int Index, string Reason, string? File, int? Line);
