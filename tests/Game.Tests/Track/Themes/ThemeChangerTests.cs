/*
 * Checks ThemeChanger.ChangeTheme by building materials, a sky and renderers in code, applying a
 * hand-made ThemeScriptable and reading the values back. MakeChanger and Group turn material and
 * property pairs into the containers that tell the changer where a group's colour goes. Expected
 * values differ from the starting ones, so both a missing write and an unwanted one show up.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Themes;

/// <summary>A colour theme writes its group colours into the scene's shared materials, sky and fog, and nothing else.</summary>
public sealed class ThemeChangerTests : IDisposable
{
    private static readonly Color GroundColor = new(0.9f, 0.8f, 0.7f);
    private static readonly Color DecorColor = new(0.1f, 0.2f, 0.3f);
    private static readonly Color FogColor = new(0.6f, 0.7f, 0.8f);
    private static readonly Color LowSky = new(1f, 0.8f, 0.5f);

    private readonly RuntimeFixture _fixture = new();

    private EngineRuntime Rt => _fixture.Runtime;

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void GroupColoursReachEverySharedMaterialOfTheirGroupOnlyAndTheSkyFollowsWhileTheFogStaysThePacks()
    {
        // Stands for the fog an environment pack has set. It differs from the theme's own fog
        // colour, so an overwrite would be noticed at the end.
        var packFog = new Color(0.9f, 0.8f, 0.7f);
        RenderSettings.FogColor = packFog;
        var road = Mat("Road", Color.Gray);
        var trim = Mat("Trim", Color.Gray);
        var decor = Mat("Rail", Color.Red);
        var sky = new Material { Name = "Sky", Shader = "Sky" };
        RenderSettings.Skybox = sky;
        var camera = new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Both renderers hold the same material instance, so one write to it must show on each.
        var roadRenderers = new[] { Renderer(road), Renderer(road) };
        var decorRenderer = Renderer(decor);

        // Two containers of one group (one of them writing a second colour property); no decor container.
        var changer = MakeChanger(
            Group(GroupType.Ground, (road, "_Color"), (trim, "_Color")),
            Group(GroupType.Ground, (road, "_EmissionColor")));
        // Decor has a colour in the theme but no container in the changer, which is the case where
        // a colour must go nowhere.
        var theme = new ThemeScriptable
        {
            newGroupColors = { [GroupType.Ground] = GroundColor, [GroupType.Decor] = DecorColor, [GroupType.S_RendererFog] = FogColor, [GroupType.SkyBoxLow] = LowSky },
            skyIntensity = 1.3f,
            skyExponent = 2f,
            skyYaw = 15f,
            skyPitch = -5f,
            skyVec = new Vector4(0f, 1f, 0.2f, 0f),
        };

        changer.ChangeTheme(theme);

        Assert.All(roadRenderers, r => Assert.Equal(GroundColor, r.GetEffectiveColor("_Color")));
        // The second Ground container writes the same colour to another property of the same
        // material, so containers of one group add up rather than replace each other.
        Assert.Equal(GroundColor, road.GetColor("_EmissionColor"));
        Assert.Equal(GroundColor, trim.Color);
        // The rail keeps its red because no container lists its material.
        Assert.Equal(Color.Red, decorRenderer.GetEffectiveColor("_Color"));
        Assert.Equal(packFog, RenderSettings.FogColor);
        // The low sky colour also becomes the main camera's background.
        Assert.Equal(LowSky, camera.BackgroundColor);
        // Yaw lands in _DirX and pitch in _DirY, unchanged in sign and scale.
        Assert.Equal((1.3f, 2f, 15f, -5f), (sky.GetFloat("_Intensity"), sky.GetFloat("_Exponent"), sky.GetFloat("_DirX"), sky.GetFloat("_DirY")));
        Assert.Equal(theme.skyVec, sky.GetVector("_UpVector"));
    }

    [Fact]
    public void SpecialMaterialsAreReplacedByPositionWhileTheThemeHasOne()
    {
        // Three scene materials face two in the theme: positions 0 and 1 take the theme's values,
        // and position 2 has no counterpart and stays grey.
        var scene = new List<Material> { Mat("S0", Color.Gray), Mat("S1", Color.Gray), Mat("S2", Color.Gray) };
        var changer = MakeChanger();
        changer.specializedSetMaterials = scene;
        var t0 = Mat("T0", Color.Red);
        // A different shader and an extra float show that more than the colour is carried over.
        t0.Shader = "Unlit";
        t0.SetFloat("_Outline", 0.4f);
        var theme = new ThemeScriptable { specializedSetMaterials = { t0, Mat("T1", Color.Blue) } };

        changer.ChangeTheme(theme);

        Assert.Equal((Color.Red, "Unlit", 0.4f), (scene[0].Color, scene[0].Shader, scene[0].GetFloat("_Outline")));
        Assert.Equal(Color.Blue, scene[1].Color);
        Assert.Equal(Color.Gray, scene[2].Color);
        // The name is still S0, so the values were written into the scene's own material and the
        // list entry was not swapped for T0. Renderers that share the material therefore see the
        // change.
        Assert.Equal("S0", scene[0].Name);
    }

    [Fact]
    public void AnEmptyGroupOrAMissingSkyLeavesTheSceneAlone()
    {
        var road = Mat("Road", Color.Gray);
        var changer = MakeChanger(Group(GroupType.Ground, (road, "_Color")));
        var list = new ThemeList();

        // The result of an empty list is handed straight on, so ChangeTheme has to cope with
        // whatever that list returns.
        changer.ChangeTheme(list.GetRandomTheme());
        // A valid theme whose only group, Obstacles, has no container must leave the road alone
        // too.
        changer.ChangeTheme(new ThemeScriptable { newGroupColors = { [GroupType.Obstacles] = Color.Red } });

        Assert.Equal(Color.Gray, road.Color);
    }

    /// <summary>
    /// The object stays inactive until groupContainers is filled, so the component does not wake up
    /// with unset groups. Called without arguments it yields an empty list, not null.
    /// </summary>
    private static ThemeChanger MakeChanger(params ColorGroupContainer[] groups)
    {
        var obj = new SceneObject("ThemeChanger");
        obj.SetActive(false);
        var changer = obj.AddComponent<ThemeChanger>();
        changer.groupContainers = groups.ToList();
        obj.SetActive(true);
        return changer;
    }

    /// <summary>
    /// Each pair becomes its own member entry, which allows one material to appear several times
    /// under different properties.
    /// </summary>
    private static ColorGroupContainer Group(GroupType type, params (Material Mat, string Property)[] members) => new()
    {
        colorGroupType = type,
        memberInfos = members.Select(m => new MaterialAndColorName { currentMat = m.Mat, colorPropertyString = m.Property }).ToList(),
    };

    private static Material Mat(string name, Color color) => new() { Name = name, Color = color };

    private static MeshRenderer Renderer(Material shared)
    {
        var r = new SceneObject("R").AddComponent<MeshRenderer>();
        r.SharedMaterials = new List<Material> { shared };
        return r;
    }
}
