/*
 * Builds the scene that the pickup tests share, on top of BowFixture, which supplies the runtime
 * and the bows. The constructor fills the effect pooler while it is inactive and then switches it
 * on, hangs the effect holder on the gun changer, and gives the level manager a level with a look
 * target. It ends with one frame so the new objects are running before a test begins. MakePickup
 * and PoolOf serve the tests: one makes a pickup, the other tells which effect was shown.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Game.Tests.Combat;

namespace Fletchline.Game.Tests.Track.Powerups;

/// <summary>
/// The bow fixture plus what pickups talk to: an effect pooler with one small pool per collect effect, the
/// power-up factory, a collect-effect holder at the bow and a level whose look target pickups fly to.
/// </summary>
public sealed class PowerUpFixture : IDisposable
{
    public static readonly ObjectPooler.ObjectType[] EffectTypes = (ObjectPooler.ObjectType[])Enum.GetValues(typeof(ObjectPooler.ObjectType));

    public PowerUpFixture()
    {
        Bow = new BowFixture();
        Factory = BowFixture.Make<PowerUpController>("factory");

        var poolObj = new SceneObject("pooler");
        // Kept inactive until Pools is complete, so the pooler starts with the full list.
        poolObj.SetActive(false);
        Pooler = poolObj.AddComponent<ObjectPooler>();
        using (Bow.Rt.BeginTemplateBuild())
        {
            foreach (var type in EffectTypes)
            {
                Pooler.Pools.Add(new ObjectPooler.PoolObject { Type = type, Template = new SceneObject(type.ToString()), Size = 2 });
            }
        }

        poolObj.SetActive(true);

        Holder = new SceneObject("particleHolder").Transform;
        Holder.Position = new Vector3(0f, 1.5f, 0.5f);
        Bow.Changer.particleHolder = Holder;

        Levels = BowFixture.Make<LevelManager>("levels");
        var levelObj = new SceneObject("level");
        // The level is never activated; it is there to carry PlayerLookTarget.
        levelObj.SetActive(false);
        var level = levelObj.AddComponent<LevelScript>();
        LookTarget = new SceneObject("lookTarget").Transform;
        level.PlayerLookTarget = LookTarget;
        Levels.CurrentLevel = level;
        Bow.Frames(1);
    }

    public BowFixture Bow { get; }

    public PowerUpController Factory { get; }

    public ObjectPooler Pooler { get; }

    public Transform Holder { get; }

    public LevelManager Levels { get; }

    public Transform LookTarget { get; }

    /// <summary>The pool an object was handed out from, or none.</summary>
    public static ObjectPooler.ObjectType? PoolOf(SceneObject? obj)
    {
        if (obj == null)
        {
            return null;
        }

        // Works because a pooled object stays in its queue while in use. An object found in no
        // queue gives null, just as a null argument does.
        foreach (var (type, queues) in ObjectPooler.PoolDictionary)
        {
            foreach (var queue in queues)
            {
                if (queue.Contains(obj))
                {
                    return type;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Runs no frame, so the caller can still place or parent the pickup before it starts.
    /// </summary>
    public PowerUpSingle MakePickup(PowerUpSingle.PowerUpType type, int amount = 0, bool downgrade = false)
    {
        var obj = new SceneObject("pickup " + type);
        var pickup = obj.AddComponent<PowerUpSingle>();
        pickup.CurrentType = type;
        pickup.intField = amount;
        pickup.downgrade = downgrade;
        pickup.goToPlayerBump = obj.AddComponent<AsymmetricalBump>();
        return pickup;
    }

    public void Dispose()
    {
        Bow.Dispose();
        // The dictionary is static and outlives the runtime; left filled, it would offer the next
        // test objects from this one.
        ObjectPooler.PoolDictionary.Clear();
    }
}
