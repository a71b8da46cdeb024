using System.Reflection;

namespace Fletchline.Engine;

/// <summary>
/// The running application as game code sees it: its build kind, its version and the engine's, and a
/// way to ask for the end of the game. Needs a running runtime except where said.
/// </summary>
public static class App
{
    public const string EngineName = "Fletchline Engine";

    /// <summary>The runtime's build kind; a release build when no runtime is running.</summary>
    public static BuildKind Kind => EngineRuntime.Current?.Options.BuildKind ?? BuildKind.Release;

    /// <summary>True in a debug build (the desktop's --dev) and in the editor.</summary>
    public static bool IsDebugBuild => Kind != BuildKind.Release;

    public static bool IsEditor => Kind == BuildKind.Editor;

    /// <summary>The game's version: the entry assembly's informational version, else its version, else "0.0.0".</summary>
    public static string Version => VersionOf(Assembly.GetEntryAssembly());

    public static string EngineVersion => VersionOf(typeof(App).Assembly);

    /// <summary>True once <see cref="Quit"/> was asked for; the host stops before the next frame.</summary>
    public static bool QuitRequested => EngineRuntime.Current?.QuitRequested ?? false;

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit() => EngineRuntime.Require().QuitRequested = true;

    private static string VersionOf(Assembly? assembly)
    {
        if (assembly is null)
        {
            return "0.0.0";
        }

        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            // The build adds "+commit" to the informational version; players see the version alone.
            int plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }

        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
