using Fletchline.Engine;

/// <summary>
/// The game's physics layers: names them and switches off contacts between the layer pairs that must
/// never touch. Arrows never collide with arrows: the next arrow is nocked right where the last one
/// leaves the string. Content refers to these layers by number (documents are read before any
/// component runs); the names serve run-time lookups and logs. Applied when created, so before the
/// scene's first physics step; the settings last for the process.
///
/// <para>The dead-enemy layer is always set up, whatever the content lists: a killed enemy's limbs
/// move there (the enemy tunables name it) and fall on the road and against walls, but flying arrows
/// pass through them, so a corpse never shields the living enemies behind it. The runner's own
/// contacts are triggers that look at the enemy's state, so a corpse never stops the runner either.
/// The content's entries come after and may rename it.</para>
/// </summary>
public sealed class PhysicsLayers : Component
{
    /// <summary>Where a killed enemy's ragdoll parts go.</summary>
    public const int DeadEnemyLayer = 10;

    /// <summary>The layer of flying arrows.</summary>
    public const int ArrowLayer = 8;

    public const string DeadEnemyLayerName = "DeadEnemy";

    public List<Entry> layers = new();
    public List<Pair> ignoredPairs = new();

    protected override void OnCreate()
    {
        Layers.Set(DeadEnemyLayer, DeadEnemyLayerName);
        Physics.IgnoreLayerCollision(DeadEnemyLayer, ArrowLayer);

        for (int k = 0; k < layers.Count; k++)
        {
            var entry = layers[k];
            if (entry != null && entry.layer > 0)
            {
                Layers.Set(entry.layer, entry.name);
            }
        }

        for (int k = 0; k < ignoredPairs.Count; k++)
        {
            var pair = ignoredPairs[k];
            if (pair != null)
            {
                Physics.IgnoreLayerCollision(pair.a, pair.b);
            }
        }
    }

    /// <summary>A layer's number and name (layer 0 is always "Default").</summary>
    public sealed class Entry
    {
        public int layer;
        public string name = "";
    }

    /// <summary>Two layers whose colliders never touch.</summary>
    public sealed class Pair
    {
        public int a;
        public int b;
    }
}
