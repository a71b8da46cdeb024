/*
 * Runs the real content folder through a runtime and fails on any problem that gets logged. The
 * constructor subscribes Record before it makes the runtime, so warnings from start-up are
 * collected too. The test validates the documents, attaches the library, then loads and steps the
 * scenes one by one, and looks at the collected lines last.
 */
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Engine.Tests.Content;

/// <summary>The content folder that ships with the game loads without a single fault.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly EngineRuntime _runtime;

    public ShippedContentTests()
    {
        // Assets is static, so names left by an earlier test would otherwise still be there.
        Assets.Clear();
        Log.LineWritten += Record;
        _runtime = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
    }

    private static string ContentFolder()
    {
        // The search climbs from the test binaries to the folder that holds the solution file, so
        // it works at any build output depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fletchline.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new InvalidOperationException("Fletchline.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_shipped_document_loads_and_every_scene_builds()
    {
        var library = new ContentLibrary(ContentFolder());
        Assert.Empty(library.Validate());

        library.Attach(_runtime);
        Assert.True(library.SceneCount >= 2);
        for (int i = 0; i < library.SceneCount; i++)
        {
            _runtime.LoadSceneNow(i);
            _runtime.Frame(1f / 60f);
            Assert.Equal(library.SceneName(i), Scenes.Active.Name);
            Assert.NotNull(Camera.Main);
        }

        Assert.Empty(_errors);
    }

    private void Record(LogLevel level, string text)
    {
        // Warnings count as failures as well; lines below that level are ignored.
        if (level >= LogLevel.Warning)
        {
            _errors.Add(text);
        }
    }

    public void Dispose()
    {
        _runtime.Dispose();
        // The event is static and would keep this instance alive and recording after the test.
        Log.LineWritten -= Record;
    }
}
