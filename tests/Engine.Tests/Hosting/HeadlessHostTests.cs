/*
 * Runs a headless engine host on a tiny content folder written to the temp directory, and checks
 * start-up, scripted pointer input and the log file. Each test builds its host from the same
 * options, calls Start, then Step for the frames it needs, and reads the result from the runtime,
 * the log capture or the file. Scripted input is queued on the host's Script and only reaches the
 * runtime's Input during a later Step. The host is disposed when the test leaves its using scope,
 * before Dispose deletes the folder.
 */
using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test, so the Guid gives each test its own
    /// folder and no test reads another's content or log file.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "fletchline-host-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    /// <summary>A one-scene content folder: a camera and a box, nothing of the game.</summary>
    private string FixtureContent()
    {
        var root = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "0_Main.json"), """
            {
              "objects": [
                { "name": "Camera", "tag": "MainCamera", "position": [0, 3, -8],
                  "components": [ { "$type": "Camera" } ] },
                { "name": "Box", "components": [ { "$type": "MeshRenderer", "Mesh": "Box" } ] }
              ]
            }
            """);
        return root;
    }

    [Fact]
    public void AContentFolderOpensAndRunsFramesWithoutErrors()
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = FixtureContent(), DataDirectory = _data, Seed = 1, LogToConsole = false });
        Assert.True(host.Start());
        // The frame count is checked to be exactly 60 below, so Start itself must not count as a
        // frame.
        host.Step(60);
        Assert.Equal(0, Scenes.Active.Index);
        Assert.NotNull(Camera.Main);
        Assert.Equal(60, host.Runtime.Clock.FrameCount);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AMissingContentFolderIsNamedInOneErrorAndStartReportsFailure()
    {
        var missing = Path.Combine(_data, "no-such-content");
        // The expected text is registered before Start, because Start is what logs the error.
        _log.Expect("no-such-content");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = missing, DataDirectory = _data, Seed = 1, LogToConsole = false });
        Assert.False(host.Start());
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no-such-content", StringComparison.Ordinal));
        host.Step(3); // still safe to step
    }

    [Fact]
    public void AScriptedClickReachesThePointerAsOnePressAndRelease()
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = FixtureContent(), DataDirectory = _data, Seed = 1, LogToConsole = false });
        host.Start();
        host.Script.PressFinger(new System.Numerics.Vector2(100, 100));
        host.Step();
        Assert.True(host.Runtime.Input.PointerDown);
        host.Script.ReleaseFinger();
        host.Step();
        Assert.True(host.Runtime.Input.PointerUp);
        // The release shows as PointerUp for the frame just checked; one more frame without input
        // must leave the pointer no longer held.
        host.Step();
        Assert.False(host.Runtime.Input.PointerHeld);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void QuickClicksInsideOneFrameEachReachTheGameAsADownThenAnUp(int clicks)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = FixtureContent(), DataDirectory = _data, Seed = 1, LogToConsole = false });
        host.Start();
        // The clicks are queued before any frame runs, so presses and releases must be spread over
        // later frames. Two clicks take four steps: down, up, down, up. If they were merged into
        // one frame, the second click would be lost.
        for (int k = 0; k < clicks; k++)
        {
            host.Script.QuickClick(new System.Numerics.Vector2(100, 100));
        }

        for (int k = 0; k < clicks; k++)
        {
            host.Step();
            Assert.True(host.Runtime.Input.PointerDown, $"click {k + 1} went down");
            host.Step();
            Assert.True(host.Runtime.Input.PointerUp, $"click {k + 1} came up");
        }

        host.Step();
        Assert.False(host.Runtime.Input.PointerHeld);
        Assert.False(host.Runtime.Input.PointerDown);
    }

    [Fact]
    public void AWarningIsInTheLogFileWhileTheGameStillRunsAndAHostsEarlyLinesStay()
    {
        // The host opens the log before anything else, and says something before the engine starts.
        Log.OpenFile(_data);
        Log.Warning("said before the engine started");
        string file = Path.Combine(_data, "fletchline.log");
        try
        {
            // The inner block ends the host's life before the last warning is written, which is
            // how the test shows that stopping the engine leaves this log open.
            using (var host = new HeadlessHost(new HostOptions { ContentRoot = FixtureContent(), DataDirectory = _data, Seed = 1, LogToConsole = false }))
            {
                host.Start();
                host.Step();
                Log.Warning("a warning while it runs");

                // Read while the game still has the file open: every line is already written out.
                string text = ReadShared(file);
                Assert.Contains("[warn] said before the engine started", text);
                Assert.Contains("[warn] a warning while it runs", text);
            }

            // The file the host opened outlives the engine.
            Log.Warning("after the engine stopped");
            Assert.Contains("after the engine stopped", ReadShared(file));
        }
        finally
        {
            // Closed here because the host does not close a log opened before it. Dispose runs
            // after this, and on Windows an open file could keep the folder from being deleted.
            Log.Close();
        }
    }

    private static string ReadShared(string path)
    {
        // The share mode has to allow writing, since the log's own write handle is still open; on
        // Windows a reader that shared only reading would be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        // Clean-up is best effort: a folder that is missing or still in use raises an IOException,
        // which must not fail the test or skip disposing the log capture.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }

        _log.Dispose();
    }
}
