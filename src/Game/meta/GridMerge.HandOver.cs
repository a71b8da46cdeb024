/*
 * Carries the arrows over from the merge grid to the run. ABulletReached or ForceStart sets
 * didStop and calls AllReached, which starts the change of state and AllReachedRoutine. That
 * routine collects the commit list, counts arrows per level, fills the magazine while the items
 * fly to the bow, and waits for the last one and for the bow. It then closes the UI, waits for the
 * background, sizes the bullet pools from the counts and ends the stage, in that order.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class GridMerge
{
    /// <summary>One arrival at a gathering point; the last expected one starts the commit.</summary>
    public void ABulletReached()
    {
        // Counts arrivals past the expected number too; didStop keeps them from starting the
        // commit again.
        reachedCount++;
        if (reachedCount >= expectedCount && !didStop)
        {
            didStop = true;
            AllReached();
        }
    }

    /// <summary>Starts the commit unless it already ran.</summary>
    public void ForceStart()
    {
        if (!didStop)
        {
            didStop = true;
            AllReached();
        }
    }

    public void AllReached()
    {
        // Set here as well for direct callers, so that later arrivals find the commit already
        // started. The method does not test the flag itself; its callers do that.
        didStop = true;
        var states = Singleton<GameStatesController>.I;
        if (states != null)
        {
            var timer = Timer();
            if (timer != null)
            {
                // The state change may come later through the timer, but the commit routine below
                // starts without waiting for it.
                timer.DelayedCall(states.progressBarDelay, states.MergeToCollectStart);
            }
            else
            {
                states.MergeToCollectStart();
            }
        }

        StartRoutine(AllReachedRoutine());
    }

    /// <summary>Commits the arrows, fills the magazine as each flies into the bow, sizes the pools and starts the run.</summary>
    public IEnumerator AllReachedRoutine()
    {
        var states = Singleton<GameStatesController>.I;
        if (isPassingArrowMerge)
        {
            // Stays in force until the scale is set back to 1 near the end; a new exit in between
            // would have to restore it.
            GameTime.TimeScale = 10f;
        }

        _commit.Clear();
        CollectCommitted(_commit);
        var table = Singleton<BulletLevelController>.I;
        int pools = ObjectPoolerBullet.I != null ? ObjectPoolerBullet.I.Pools.Count : 0;
        if (!HasGrid)
        {
            // Without a grid the preset counts are used, as a copy, so the setting itself is not
            // handed to the pools.
            countList = new List<int>(arrowCountsPerLevel);
        }
        else
        {
            countList = new List<int>(pools);
            for (int k = 0; k < pools; k++)
            {
                countList.Add(0);
            }

            float sum = 0f;
            for (int k = 0; k < _commit.Count; k++)
            {
                int level = _commit[k].Level;
                sum += table?.GetDamageInt(level) ?? 0;

                // A level the pools do not know (an edited store) is counted in the top pool rather than lost.
                if (countList.Count > 0)
                {
                    // With 5 pools, level 7 goes to index 4 and a negative level to index 0.
                    countList[Math.Clamp(level, 0, countList.Count - 1)]++;
                }
            }

            // Damages of 2, 2 and 5 average to 3. With nothing committed the earlier average
            // stays, which also avoids dividing by zero.
            averageDamage = _commit.Count > 0 ? sum / _commit.Count : averageDamage;
        }

        // Raised once the counts and the average are set, so subscribers can read both.
        RaiseSafely(onDamageRegistered, "GridMerge.onDamageRegistered");
        if (HasGrid)
        {
            // Without a grid nothing is committed, and the scene's own magazine stays as it is.
            Singleton<MagazineController>.I?.CleanMagazine();
        }
        Fade();
        states?.MergeEnd();
        var cam = Singleton<CameraManager>.I;
        if (cam != null && states != null && states.camCollect != null)
        {
            var target = states.camCollect;
            cam.GoToTransformInDuration(target, states.mergeToCollectDuration, () => cam.SetBaseTarget(target, true));
        }

        yield return new WaitSeconds(toGunFirstDelay);

        _totalBoostToReach = 0;
        // With no items there is no callback to lift the wait further down, so it starts out
        // lifted.
        _shouldContinue = _commit.Count == 0;
        var magazine = Singleton<MagazineController>.I;
        var bow = Singleton<MergeGunController>.I;
        for (int k = 0; k < _commit.Count; k++)
        {
            var item = _commit[k];
            bool last = k == _commit.Count - 1;
            magazine?.AddNewBullet(new BulletInMagazine(item.Level, item.Tags));
            _totalBoostToReach += item.BowBoost;
            int boost = item.BowBoost;
            // Runs later, when the item has entered. The magazine and the total have moved on at
            // sending, while the bow's level rises here, entry by entry. The item sent last
            // releases the wait.
            item.FlyToBow(() =>
            {
                Singleton<MergeGunController>.I?.AddLevel(boost);
                BulletInsert();
                if (last)
                {
                    _shouldContinue = true;
                }
            });
            PlaySound(SoundModule.SoundPlayableType.GridArrowMove);
            if (!last)
            {
                yield return new WaitSeconds(toGunCooldown);
            }
        }

        // The total is complete once the last item is sent, even while some are still flying.
        bow?.CalculateMoveSpeed(_totalBoostToReach);
        // Both the last entry and the bow's own readiness are needed; without a bow the entry
        // alone is enough.
        while (!_shouldContinue || (bow != null && !bow.CanStart))
        {
            yield return null;
        }

        progressFinishGunBump?.Activate();
        if (progressFinishGunParticleTarget != null)
        {
            ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.ProgressFinishGun, progressFinishGunParticleTarget.Position, progressFinishGunParticleTarget.Rotation, null);
        }

        yield return new WaitSeconds(progressFinalDelay);

        var ui = Singleton<UIManager>.I;
        ui?.CloseAll();
        // Cleared before the background change starts, so a callback made during that call is not
        // overwritten.
        _canPassMergeToCollectEnd = false;
        var background = Singleton<BackgroundManager>.I;
        if (ui != null && ui.progressBarBackground != null && background != null)
        {
            background.SlowSet(ui.progressBarBackground, false, () => _canPassMergeToCollectEnd = true, -1f);
        }
        else
        {
            _canPassMergeToCollectEnd = true;
        }

        if (isPassingArrowMerge)
        {
            GameTime.TimeScale = 1f;
        }

        while (!_canPassMergeToCollectEnd)
        {
            yield return null;
        }

        // The pools get their sizes before MergeToCollectEnd is called, and the counts are dropped
        // once used.
        Singleton<ObjectPoolerBullet>.I?.Initialize(countList ?? new List<int>());
        countList = null;
        yield return new WaitSeconds(0.1f);
        states?.MergeToCollectEnd();
    }

    // Subscribers one by one: one that throws is logged and does not keep the others from setting up.
    private static void RaiseSafely(CustomDelegate? handlers, string context)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((CustomDelegate)d)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, context);
            }
        }
    }

    /// <summary>One committed arrow or copy as the hand-over sees it.</summary>
    private sealed class CommitItem
    {
        public CommitItem(int level, BulletTags tags, int bowBoost, Action<Action> flyToBow)
        {
            Level = level;
            Tags = tags;
            BowBoost = bowBoost;
            FlyToBow = flyToBow;
        }

        public int Level { get; }

        public BulletTags Tags { get; }

        /// <summary>
        /// Added to the bow when the item enters, and summed at sending for the move speed.
        /// </summary>
        public int BowBoost { get; }

        /// <summary>Sends the item into the bow; the argument runs once it has entered (and is gone).</summary>
        public Action<Action> FlyToBow { get; }
    }
}
