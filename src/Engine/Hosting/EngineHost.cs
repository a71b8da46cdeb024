using Fletchline.Engine.Content;

namespace Fletchline.Engine.Hosting;

/// <summary>
/// Builds the engine with the game's content: the runtime, the content library as its scene source,
/// the input source and the first scene. The desktop window and the headless runner both drive it.
/// </summary>
public class EngineHost : IDisposable
{
    public EngineHost(HostOptions options)
    {
        Options = options;
        Runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            LogLevel = options.LogLevel,
            LogToConsole = options.LogToConsole,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DeveloperMode = options.DeveloperMode,
        });
        Runtime.Input.Source = options.Input;
        Content = new ContentLibrary(options.ContentRoot, options.ComponentAssemblies.ToArray());
        Content.Attach(Runtime);
        AudioClips.UseContentFolder(options.ContentRoot);
    }

    public HostOptions Options { get; }

    public EngineRuntime Runtime { get; }

    public ContentLibrary Content { get; }

    /// <summary>False when the first scene could not be built (the reason was logged).</summary>
    public bool Started { get; private set; }

    /// <summary>Loads the first scene. Returns false, with the reason logged, when it cannot be built.</summary>
    public bool Start()
    {
        try
        {
            Runtime.LoadSceneNow(Options.FirstScene);
            Started = true;
        }
        catch (Exception ex)
        {
            Log.Error($"The first scene ({Options.FirstScene}) could not be loaded: {ex.Message}");
            Started = false;
        }

        return Started;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
