/*
 * Ties a cell's health to its count text, tint and break sequence. A hex field passes itself and
 * the health in through SpawnableHex, which must happen before Init for the first text and tint to
 * use them. OnStart runs Init at once or hooks it to the merge grid's event, and OnDestroyed
 * unhooks it. Hit on a live cell notifies the pickup and the bump, retints, then returns the base
 * class's answer.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// One hex cell: a health-counted target whose colour follows its count. Breaking it releases the
/// pickup it holds, hides its closed parts and plays the break effect.
/// </summary>
public class PowerUpHex : PowerUpHitSideStackElement, IInittable
{
    public const string ColorProperty = "_Color";

    public PlayerCollectible? playerCollectible;
    public List<SceneObject> closedObjs = new();
    public Transform? activateParticleHolder;
    public AsymmetricalBump? hitBump;

    /// <summary>Set up on the first frame; otherwise once the merge grid has committed its arrows.</summary>
    public bool initOnStart = true;

    [NonContent]
    public HexGroupCreator? hexGroup;

    public bool applyColorEffect = true;
    public MeshRenderer? rend;

    private MaterialPropertyBlock? block;
    /// <summary>
    /// The grid actually subscribed to, kept so that OnDestroyed unhooks from that one whatever the
    /// singleton holds by then; null when OnStart ran Init directly.
    /// </summary>
    private GridMerge? subscribedGrid;
    private CustomDelegate? initHandler;

    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        // A broken cell is past bumping: its pickup may already be on its way.
        if (IsDead)
        {
            return false;
        }

        if (playerCollectible != null)
        {
            playerCollectible.Hit();
        }

        if (hitBump != null)
        {
            hitBump.Activate();
        }

        CheckColor();
        return base.Hit(hitBullet, pos, normal);
    }

    protected override void OnStart()
    {
        if (initOnStart)
        {
            Init();
        }
        else
        {
            var grid = Singleton<GridMerge>.I;
            if (grid != null)
            {
                initHandler ??= Init;
                grid.onDamageRegistered += initHandler;
                subscribedGrid = grid;
            }
            else
            {
                Log.Once("hex-no-grid", LogLevel.Warning, $"Hex cell '{Name}' waits for the merge grid's arrows, but there is no grid; it is never set up");
            }
        }

        base.OnStart();
    }

    protected override void OnDestroyed()
    {
        // Left subscribed, a destroyed cell would still have Init called by the grid's event.
        if (subscribedGrid != null && initHandler != null)
        {
            subscribedGrid.onDamageRegistered -= initHandler;
        }

        subscribedGrid = null;
    }

    public override void Activate()
    {
        base.Activate();
        if (playerCollectible != null)
        {
            playerCollectible.Release();
        }

        for (int k = 0; k < closedObjs.Count; k++)
        {
            if (closedObjs[k] != null)
            {
                closedObjs[k].SetActive(false);
            }
        }

        var at = activateParticleHolder != null ? activateParticleHolder : Transform;
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.HexActivate, at.Position, at.Rotation, null);
    }

    public virtual void Init()
    {
        // A cell that starts with nothing left breaks at once: health -2 becomes 0 and Activate
        // runs. IsDead is set first, so a Hit arriving during Activate is refused. Cells that wait
        // for the grid skip this.
        if (initOnStart && health <= 0 && !IsDead)
        {
            health = 0;
            IsDead = true;
            Activate();
        }

        // Health 2 gives true; 1 or 0 gives false.
        shouldUpdateText = health > 1;
        SetCountText();
        CheckColor();
    }

    /// <summary>
    /// Stores the number alone; text and tint stay as they are until Init or CheckColor next reads
    /// it.
    /// </summary>
    public void SetCustomHealth(int newHealth) => health = newHealth;

    public void SetHexGroup(HexGroupCreator creator) => hexGroup = creator;

    /// <summary>Colours the cell by its health on its field's spectrum.</summary>
    public void CheckColor()
    {
        // The spectrum belongs to the field, so a cell without one keeps its present tint.
        if (hexGroup == null)
        {
            return;
        }

        if (rend == null)
        {
            Log.Debug("Renderer not found");
            return;
        }

        SetColor(hexGroup.GetColorFromCount(health, 0f));
    }

    public void SetColor(Color color)
    {
        if (!applyColorEffect || rend == null)
        {
            return;
        }

        block ??= new MaterialPropertyBlock();
        // Reading the current block first keeps other overrides on material slot 0 when the colour
        // is written back.
        rend.GetPropertyBlock(block, 0);
        block.SetColor(ColorProperty, color);
        rend.SetPropertyBlock(block, 0);
    }
}
