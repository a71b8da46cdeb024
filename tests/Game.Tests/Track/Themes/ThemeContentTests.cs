/*
 * Loads the shipped content library, instantiates the theme colour and theme pack templates and
 * runs them against each other. Pack 0 brings the ground and the sky, a theme then recolours the
 * shared road and that sky, and pack 1 finally has to follow a moved runner.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.Themes;

/// <summary>The shipped theme objects, themes and packs work together on the shipped materials.</summary>
public sealed class ThemeContentTests
{
    [Fact]
    public void AShippedThemeRecoloursTheTrackMaterialsAndEachPackPlacesItsScenery()
    {
        using var fixture = new RuntimeFixture();
        var rt = fixture.Runtime;
        var library = new ContentLibrary(RepoPaths.Content, typeof(ThemeChanger).Assembly);
        var runner = new SceneObject("Runner").Transform;
        var changer = EngineObject.Instantiate(library.GetTemplate("ThemeColors")).GetComponent<ThemeChanger>()!;
        var packsObject = EngineObject.Instantiate(library.GetTemplate("ThemePacks"));
        var packs = packsObject.GetComponent<SimpleThemeManager>()!;
        // The follower is assigned before a pack is used, because the pack's ground is placed and
        // moved relative to it.
        packs.follower = runner;

        packs.UseThemepack(0);
        Assert.NotEmpty(packs.currentEnvironmentObject!.GetComponentsInChildren<MeshRenderer>());
        Assert.Equal(packs.groundPoolSize, packs.groundPooler!.themeGroundObjects.Count);
        Assert.Same(Assets.Get<Material>("ThemeSky"), RenderSettings.Skybox);

        changer.ChangeTheme(Assets.Get<ThemeScriptable>("ThemeGoldenDusk"));
        Assert.Equal(Hex("#D2A47E"), Assets.Get<Material>("Road")!.Color);
        // The sky is the one pack 0 installed, so the theme has to be applied after that pack for
        // this colour to arrive.
        Assert.Equal(Hex("#FFC58A"), RenderSettings.Skybox!.GetColor("_Color1"));

        packs.UseThemepack(1);
        runner.Position = new Vector3(0f, 0f, 40f);
        // 300 frames of 0.02 s give the eased ground 6 s to close the 40 unit gap.
        for (int k = 0; k < 300; k++)
        {
            rt.Frame(0.02f);
        }

        Assert.Equal(40f, packs.currentFollowingObject!.Transform.Position.Z, 1);
    }

    /// <summary>
    /// Throws on an unreadable colour, so a typing error fails the test instead of comparing with a
    /// default colour.
    /// </summary>
    private static Color Hex(string text) => Color.TryParse(text, out var c) ? c : throw new ArgumentException(text);
}
