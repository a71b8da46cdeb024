using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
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
        host.Step();
        Assert.False(host.Runtime.Input.PointerHeld);
    }

    public void Dispose()
    {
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
