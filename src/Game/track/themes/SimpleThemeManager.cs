/*
 * Swaps the surroundings in one call: UseThemepack picks a pack, removes what the previous call
 * built, then creates the scenery and one of two kinds of ground and sets the scene's fog and sky.
 * The objects built are kept in the current fields, which RemoveCurrentPack relies on to find
 * them. A theme applied by ThemeChanger writes into the sky material set at that moment, so it has
 * to come after the pack.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Places an environment pack for a block of levels: scenery around the track, a ground that
/// follows the runner (one gliding object or recycled strips), the fog colour and the sky material.
/// The level progress bar chooses the pack (<see cref="UseThemepack"/> on <c>Singleton&lt;SimpleThemeManager&gt;.I</c>).
/// </summary>
public sealed class SimpleThemeManager : Singleton<SimpleThemeManager>
{
    public List<SimpleThemePack> themePacks = new();
    public Transform? follower;
    public float followingPeriod = 0.5f;
    public float respawnPeriod = 0.5f;
    public float respawnDownAmount = 10f;
    public float respawnDistanceRatio = 1.5f;
    public int groundPoolSize = 2;
    public bool isTestingThempack;
    public int testIndex;

    [NonContent]
    public SceneObject? currentEnvironmentObject;

    [NonContent]
    public SceneObject? currentFollowingObject;

    [NonContent]
    public ThemeGroundPooler? groundPooler;

    public void UseThemepack(int index)
    {
        if (themePacks.Count == 0)
        {
            Log.Once("SimpleThemeManager.noPacks", LogLevel.Warning, "SimpleThemeManager has no theme packs");
            return;
        }

        // The index wraps, so with 3 packs 7 gives pack 1 and -1 gives pack 2; test mode ignores
        // the argument.
        var pack = themePacks[MathEx.PositiveModulo(isTestingThempack ? testIndex : index, themePacks.Count)];
        // A null entry returns before anything is removed, so the current surroundings stay.
        if (pack is null)
        {
            return;
        }

        // A second call replaces the pack in place rather than stacking two environments.
        RemoveCurrentPack();

        if (pack.environmentObject != null)
        {
            currentEnvironmentObject = Instantiate(pack.environmentObject, Vector3.Zero, Quaternion.Identity, Transform);
        }

        if (pack.followingObject != null)
        {
            if (pack.isFollowingStraight)
            {
                PlaceGlidingGround(pack.followingObject);
            }
            else
            {
                PlaceRecycledGround(pack);
            }
        }

        RenderSettings.FogColor = pack.fogColor;
        // A pack without a sky material keeps the sky already shown, which may be an earlier
        // pack's.
        if (pack.skyboxMaterial is not null)
        {
            RenderSettings.Skybox = pack.skyboxMaterial;
        }
    }

    private void PlaceGlidingGround(SceneObject template)
    {
        // This start also settles the ground's x and y, as ThemeGroundFollower moves it only in z.
        var start = follower != null ? follower.Position : Vector3.Zero;
        var ground = Instantiate(template, start, Quaternion.Identity);
        var glide = ground.GetComponent<ThemeGroundFollower>() ?? ground.AddComponent<ThemeGroundFollower>();
        glide.followTarget = follower;
        glide.SetSmoothDampTime(followingPeriod);
        currentFollowingObject = ground;
        groundPooler = null;
    }

    private void PlaceRecycledGround(SimpleThemePack pack)
    {
        var ground = new SceneObject("ParallaxGround");
        var pooler = ground.AddComponent<ThemeGroundPooler>();
        pooler.poolSize = groundPoolSize;
        pooler.themeGroundLength = pack.followingObjectLength;
        pooler.downAmount = respawnDownAmount;
        pooler.respawnPeriod = respawnPeriod;
        pooler.respawnDistanceRatio = respawnDistanceRatio;
        // Comes after the settings because it lays the strips at once from them. With 2 strips of
        // length 17 and a ratio of 1.5, they start 17 apart, and the rear one moves ahead once the
        // follower is more than 25.5 past it.
        pooler.SetFollowingThemeObject(pack.followingObject, follower);
        currentFollowingObject = ground;
        groundPooler = pooler;
    }

    private void RemoveCurrentPack()
    {
        if (currentEnvironmentObject != null)
        {
            Destroy(currentEnvironmentObject);
        }

        if (currentFollowingObject != null)
        {
            Destroy(currentFollowingObject);
        }

        // Cleared because the next pack may lack scenery or ground, and a stale reference would
        // then be destroyed a second time.
        currentEnvironmentObject = null;
        currentFollowingObject = null;
        groundPooler = null;
    }

    /// <summary>One environment pack: scenery, ground, fog colour and sky.</summary>
    public class SimpleThemePack
    {
        public SceneObject? environmentObject;
        public SceneObject? followingObject;
        public Color fogColor;
        public Material? skyboxMaterial;
        public float followingObjectLength = 17f;
        public bool isFollowingStraight;
    }
}
