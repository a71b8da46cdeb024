namespace Fletchline.Desktop;

/// <summary>Process exit codes, so scripts can tell failures apart.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game stopped on an error during a frame or at start.</summary>
    public const int Failed = 1;

    public const int Usage = 2;

    public const int NoDisplay = 3;

    /// <summary>The content folder or its first scene could not be found or loaded.</summary>
    public const int NoContent = 4;

    /// <summary>The window or its GPU context could not be created.</summary>
    public const int NoWindow = 5;
}
