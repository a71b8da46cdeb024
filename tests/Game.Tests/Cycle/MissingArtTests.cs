using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>
/// Content that names art it does not have: a sprite no resource defines and an effect whose template is
/// missing each give one line naming them and a stand-in that shows, and the screen stays usable.
/// </summary>
public sealed class MissingArtTests : IDisposable
{
    private readonly string _data = GameFixture.NewDataDirectory();
    private readonly LogCapture _log = new();

    [Fact]
    public void AMissingSpriteAndAMissingEffectAreNamedOnceStandInAndTheButtonStillClicks()
    {
        var root = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "0_Main.json"), """
            {
              "objects": [
                { "name": "Camera", "tag": "MainCamera", "position": [0, 3, -8], "components": [ { "$type": "Camera" } ] },
                { "name": "Pooler", "components": [ { "$type": "ObjectPooler", "Pools": [
                    { "Type": "ProgressFinishGun", "randomizeType": "NoRandom", "Template": { "template": "NoSuchBurst" }, "Size": 2 } ] } ] },
                { "name": "UI", "components": [ { "$type": "Canvas" } ], "children": [
                  { "name": "Icon", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "anchoredPosition": [100, -100], "sizeDelta": [80, 80] },
                    "components": [ { "$type": "UiImage", "Sprite": "NoSuchStarIcon" } ] },
                  { "name": "Button", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [400, 200] },
                    "components": [ { "$type": "UiImage", "Sprite": "NoSuchStarIcon" }, { "$type": "UiButton" } ] } ] }
              ]
            }
            """);
        _log.Expect("NoSuchBurst");

        // This small content has no SDK settings either; the SDK says so once and stays out of the way.
        _log.Expect("the SDK stays inert");
        using var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = root,
            DataDirectory = _data,
            Seed = 1,
            LogToConsole = false,
            ComponentAssemblies = new[] { typeof(ObjectPooler).Assembly },
        });
        Assert.True(host.Start());
        host.Step(2);

        // One line for the sprite, though two images name it; the images draw a shape guessed from its name.
        Assert.Single(_log.Warnings, w => w.Contains("NoSuchStarIcon", StringComparison.Ordinal));
        var icon = SceneObject.Find("Icon")!.GetComponent<UiImage>()!;
        Assert.NotNull(icon.Sprite);
        Assert.True(icon.Sprite!.IsPlaceholder);

        // The missing template is named where it is read, the pool once; a spawn shows a puff.
        Assert.Single(_log.Errors, e => e.Contains("NoSuchBurst", StringComparison.Ordinal));
        Assert.Single(_log.Warnings, w => w.Contains("ProgressFinishGun", StringComparison.Ordinal));
        var fx = ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.ProgressFinishGun, Vector3.Zero, Quaternion.Identity, null);
        Assert.NotNull(fx);
        host.Step(2);
        Assert.True(fx!.ActiveInHierarchy);
        Assert.True(fx.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // The screen still works: the button clicks.
        var button = SceneObject.Find("Button")!.GetComponent<UiButton>()!;
        int clicks = 0;
        button.Clicked += () => clicks++;
        host.Click(UiCoordinates.GetScreenCenter(button.Transform));
        Assert.Equal(1, clicks);
    }

    public void Dispose()
    {
        _log.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
