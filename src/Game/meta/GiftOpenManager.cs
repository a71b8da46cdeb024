using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// What an opened gift box gives and its delivery: coins bursting out of the cell (21 times in 100 at
/// the defaults) or an arrow of a random level in the cell. The level rule also serves the rewarded
/// spawn and the mystery box.
/// </summary>
public class GiftOpenManager : Component
{
    public const float ArrowDelay = 0.12f;

    public int maxGiftArrowTier = 3;
    public int decreaseTierConstant = 1;
    public float moneyPossibility = 0.2f;
    public Vector2 moneyRange = new(300f, 800f);
    public int moneyPerMesh = 100;
    public float randomCreationRadius = 0.3f;
    public SceneObject? moneyToFly;
    public ParticleSystem? onGiftOpenParticle;

    public static GiftOpenManager? Instance => Singleton<GiftOpenManager>.Registered;

    protected override void OnCreate()
    {
        Singleton<GiftOpenManager>.Register(this);
    }


    /// <summary>
    /// A gift arrow's level: from the current spawn level up to the best level ever made less
    /// <see cref="decreaseTierConstant"/>, at most <see cref="maxGiftArrowTier"/>, never below the spawn level.
    /// </summary>
    public int CalculateGiftTier()
    {
        int s = BulletSpawnLevelController.Instance?.GetCurrentSpawnProfile()?.spawnLevel ?? 0;
        int t = (UnlockStatesManager.Instance?.maxArrowTier ?? 0) - decreaseTierConstant;

        // The upper end never falls below the spawn level, so the range is never empty.
        int h = Math.Max(s, Math.Min(maxGiftArrowTier, t));
        return Rand.RangeInclusive(s, h);
    }

    public GiftType DecideForType() => IsMoneyDraw(Rand.Range(0, 100)) ? GiftType.Money : GiftType.Arrow;

    /// <summary>Delivers an opened box's content into its cell.</summary>
    public void CreateGiftBullet(int level, GridElement cell)
    {
        if (cell == null)
        {
            return;
        }

        var anchor = cell.bulletPosTarget != null ? cell.bulletPosTarget : cell.Transform;
        if (onGiftOpenParticle != null)
        {
            onGiftOpenParticle.Transform.Position = anchor.Position;
            onGiftOpenParticle.SceneObject.SetActive(true);
            onGiftOpenParticle.Restart();
        }

        SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.GiftOpen);
        var gifts = Singleton<GiftManager>.I;
        if (IsMoneyDraw(Rand.Range(0, 100)))
        {
            // Only a cell that holds nothing else is emptied.
            if (cell.currentBullet == null)
            {
                cell.SetCurrentBullet(null);
            }

            gifts?.ArrowSpawnCompleted(cell);
            StartRoutine(MoneyRoutine(cell.Transform.Position + (0.3f * Vector3.UnitY)));
            return;
        }

        UtilityRoutines.DelayedCallOrNow(ArrowDelay, () =>
        {
            if (cell == null)
            {
                return;
            }

            if (cell.currentBullet == null)
            {
                var column = cell.Column;
                int row = column != null ? column.activeElements.IndexOf(cell) : -1;
                column?.TryToSpawn(level, row);
            }

            Singleton<GiftManager>.I?.ArrowSpawnCompleted(cell);
        });
    }

    /// <summary>The number of coin pickups of a coin gift: the rounded amount in whole pickups, the rest dropped.</summary>
    public int CoinPickupCount(float amount) => moneyPerMesh > 0 ? (int)MathF.Round(amount) / moneyPerMesh : 0;

    private bool IsMoneyDraw(int r) => moneyPossibility * 100f >= r;

    private IEnumerator MoneyRoutine(Vector3 at)
    {
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.Poof1, at, Quaternion.Identity, null);
        int count = CoinPickupCount(Rand.Range(moneyRange.X, moneyRange.Y));
        for (int k = 0; k < count; k++)
        {
            if (moneyToFly == null)
            {
                Log.Once("gift-no-coin-template", LogLevel.Warning, "Gift boxes: no coin pickup template; the coins are paid at once");
                Singleton<CurrencyManager>.I?.GainCurrency(Singleton<GameStatesController>.I?.IsInGame ?? false, (count - k) * moneyPerMesh);
                yield break;
            }

            // Where each pickup starts and how it turns only shows; the amount is drawn above.
            var u = Rand.Looks.InsideUnitCircle;
            var p = at + new Vector3(u.X * randomCreationRadius, u.Y * randomCreationRadius, 0f);
            var coin = Instantiate(moneyToFly, p, Rand.Looks.RotationUniform).GetComponent<CrazyMoney>();
            if (coin != null)
            {
                coin.gainMoney = moneyPerMesh;
                coin.Init(0.2f * Vector3.UnitY, 0.1f);
            }

            yield return new WaitSeconds(0.05f);
        }
    }
}
