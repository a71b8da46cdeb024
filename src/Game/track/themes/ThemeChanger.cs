using Fletchline.Engine;

/// <summary>
/// Applies a colour theme to the scene: each group's colour goes into the shared materials listed
/// for that group, the theme's sky values into the sky material, and whole materials onto the
/// special materials. The renderer has one scene-wide fog and a camera clear colour instead of
/// per-material fog, so the fog group also sets the scene fog and the low sky colour the main
/// camera's background (seen only where no sky material is drawn).
///
/// It also keeps the theme groups' level counters: a group's counter is read back from the store
/// when the scene is built, and every level won while the scene runs counts for the current group,
/// so the pool moves on after the configured number of wins instead of never or at every load.
/// </summary>
public sealed class ThemeChanger : Singleton<ThemeChanger>
{
    public List<ColorGroupContainer> groupContainers = new();
    public List<Material> specializedSetMaterials = new();

    /// <summary>
    /// The fog group also sets the scene's fog colour. Off by default: the fog colour is the environment
    /// pack's, and the theme applied after it at the end of the build must leave it alone.
    /// </summary>
    public bool setSceneFog;

    /// <summary>The low sky group also sets the main camera's background colour.</summary>
    public bool setCameraBackground = true;

    [NonContent]
    public Material? skyMat;

    [NonContent]
    public Dictionary<GroupType, List<ColorGroupContainer>> typesToGroupContainers = new();

    private LevelManager? countedLevels;
    private int countedLevelIndex;

    protected override void OnCreate()
    {
        skyMat = RenderSettings.Skybox;
        typesToGroupContainers.Clear();
        for (int i = 0; i < groupContainers.Count; i++)
        {
            var container = groupContainers[i];
            if (container is null)
            {
                continue;
            }

            if (!typesToGroupContainers.TryGetValue(container.colorGroupType, out var list))
            {
                list = new List<ColorGroupContainer>();
                typesToGroupContainers[container.colorGroupType] = list;
            }

            list.Add(container);
        }

        RestoreThemeCounters();
    }

    protected override void OnStart()
    {
        // The level number is read when the level manager is created; count wins from here on.
        countedLevels = Singleton<LevelManager>.I;
        if (countedLevels is not null)
        {
            countedLevelIndex = countedLevels.LevelIndex;
        }
    }

    protected override void OnUpdate() => CountWonLevels();

    // A win followed by a reload within one frame is still counted.
    protected override void OnDestroyed() => CountWonLevels();

    public void ChangeTheme(ThemeScriptable? newTheme)
    {
        if (newTheme is null)
        {
            return;
        }

        foreach (var pair in newTheme.newGroupColors)
        {
            if (typesToGroupContainers.TryGetValue(pair.Key, out var containers))
            {
                for (int i = 0; i < containers.Count; i++)
                {
                    containers[i].SetMaterialsColors(pair.Value);
                }
            }
        }

        ApplySceneColors(newTheme);
        ApplySky(newTheme);

        for (int i = 0; i < specializedSetMaterials.Count; i++)
        {
            if (i < newTheme.specializedSetMaterials.Count && specializedSetMaterials[i] is { } target && newTheme.specializedSetMaterials[i] is { } source)
            {
                target.CopyPropertiesFrom(source);
            }
        }
    }

    private void ApplySceneColors(ThemeScriptable theme)
    {
        if (setSceneFog && theme.newGroupColors.TryGetValue(GroupType.S_RendererFog, out var fog))
        {
            RenderSettings.FogColor = fog;
        }

        if (setCameraBackground && theme.newGroupColors.TryGetValue(GroupType.SkyBoxLow, out var low) && Camera.Main is { } camera)
        {
            camera.BackgroundColor = low;
        }
    }

    private void ApplySky(ThemeScriptable theme)
    {
        // An environment pack may have swapped the sky since this was created; write the one shown.
        if (RenderSettings.Skybox is { } current)
        {
            skyMat = current;
        }

        if (skyMat is null)
        {
            return;
        }

        skyMat.SetFloat("_Intensity", theme.skyIntensity);
        skyMat.SetFloat("_Exponent", theme.skyExponent);
        skyMat.SetFloat("_DirX", theme.skyYaw);
        skyMat.SetFloat("_DirY", theme.skyPitch);
        skyMat.SetVector("_UpVector", theme.skyVec);
    }

    // Only the current group's counter is stored and every other group is reset when the pool
    // moves on to it, so restoring all of them does not depend on the pool index being read yet.
    private static void RestoreThemeCounters()
    {
        var levels = Singleton<LevelManager>.I;
        if (levels is null)
        {
            return;
        }

        for (int i = 0; i < levels.themePool.Count; i++)
        {
            levels.themePool[i]?.UpdateThemeList();
        }
    }

    private void CountWonLevels()
    {
        // Read through the kept reference: while the scene unloads the manager already counts as destroyed.
        if (countedLevels is null)
        {
            return;
        }

        int now = countedLevels.LevelIndex;
        if (now > countedLevelIndex)
        {
            var list = CurrentList(countedLevels);
            for (int k = countedLevelIndex; k < now; k++)
            {
                list?.LevelWin();
            }
        }

        countedLevelIndex = now;
    }

    private static ThemeList? CurrentList(LevelManager levels)
    {
        if (levels.CurrentTheme is { } current)
        {
            return current;
        }

        var pool = levels.themePool;
        return pool.Count == 0 ? null : pool[MathEx.PositiveModulo(levels.ThemeIndex, pool.Count)];
    }
}
