/*
 * Walks the pools of the object pooler, then those of the arrow pooler, logs an error for each
 * entry whose template is null, and ends with one summary line.
 */
using System.Globalization;
using Fletchline.Engine;

/// <summary>A test rig: reports every pool without a template, when it starts.</summary>
public class PoolNullChecker : Component
{
    public ObjectPoolerBullet? bulletPooler;
    public ObjectPooler? objectPooler;

    protected override void OnStart() => CheckNulls();

    public void CheckNulls()
    {
        bool any = false;
        // A pooler assigned to the field wins over the shared instance; with neither, this half is
        // skipped.
        var pooler = objectPooler != null ? objectPooler : ObjectPooler.Instance;
        if (pooler != null)
        {
            for (int i = 0; i < pooler.Pools.Count; i++)
            {
                var p = pooler.Pools[i];
                // Null entries are passed over unreported but still counted, so the logged index
                // is the position in Pools.
                if (p != null && p.Template == null)
                {
                    any = true;
                    Log.Error(string.Create(CultureInfo.InvariantCulture, $"Pool {i} ({p.Type}) has no template"));
                }
            }
        }

        var bullets = bulletPooler != null ? bulletPooler : Singleton<ObjectPoolerBullet>.I;
        if (bullets != null)
        {
            for (int i = 0; i < bullets.Pools.Count; i++)
            {
                var p = bullets.Pools[i];
                if (p != null && p.Template == null)
                {
                    any = true;
                    Log.Error(string.Create(CultureInfo.InvariantCulture, $"Arrow pool {i} (type {p.Type}) has no template"));
                }
            }
        }

        // Both loops set the same flag, so one missing template in either pooler changes the
        // summary.
        Log.Info(any ? "Pool check: some pools have no template" : "Pool check: every pool has its template");
    }
}
