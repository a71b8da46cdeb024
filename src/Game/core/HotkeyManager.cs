using Fletchline.Engine;

/// <summary>Developer keys: P flips the fast hand-over of the merge grid (and pushes the boss back), M gives 1000 coins.</summary>
public sealed class HotkeyManager : Component
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.P))
        {
            var grid = Singleton<GridMerge>.I;
            if (grid != null)
            {
                grid.isPassingArrowMerge = !grid.isPassingArrowMerge;
            }

            var boss = EnemyClassic.bossInstance;
            if (boss != null)
            {
                boss.BossPushbackDrive();
            }
        }

        if (Input.GetKeyDown(Key.M))
        {
            Singleton<CurrencyManager>.I?.GainCurrency(false, 1000);
        }
    }
}
