/*
 * Opens the whole game through GameFixture and inspects the loaded objects without playing. The
 * first test gathers the name of each missing reference in one list and asserts once at the end,
 * so a single run reports them together. The second walks the arrow levels upwards and compares
 * each with the one below. Both go from a level to its visual type, from there to the pool record
 * and then to the look on the record's template, and both need the game open before they reach for
 * a singleton.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>
/// The shipped game scene wires every feedback field its merge screen, bow bar, wallet and panels use, and
/// its arrow tiers differ from one to the next in look, number and values.
/// </summary>
public sealed class MergeScreenContentTests
{
    [Fact]
    public void EveryFeedbackFieldTheMergeScreenUsesIsSet()
    {
        using var game = new GameFixture().Open();
        var unset = new List<string>();
        // Adds the name for a plain null, for an engine object that compares equal to null
        // although its reference is set, and for an empty collection. The cast to EngineObject is
        // needed because == on an object would only compare references. A list that holds null
        // entries still passes.
        void Need(string name, object? value)
        {
            if (value is null || (value is EngineObject o && o == null) || (value is System.Collections.ICollection { Count: 0 }))
            {
                unset.Add(name);
            }
        }

        var grid = Singleton<GridMerge>.I!;
        Need("GridMerge.progressFinishGunBump", grid.progressFinishGunBump);
        Need("GridMerge.progressFinishGunParticleTarget", grid.progressFinishGunParticleTarget);
        Need("GridMerge.bulletInsertBump", grid.bulletInsertBump);
        Need("GridMerge.bulletInsertParticleHolder", grid.bulletInsertParticleHolder);
        Need("GridMerge.buyButtonBump", grid.buyButtonBump);
        Need("GridMerge.buyButtonSuccessBump", grid.buyButtonSuccessBump);
        Need("GridMerge.rewardedBuyButtonSuccessBump", grid.rewardedBuyButtonSuccessBump);
        Need("GridMerge.buyButtonInsufficientFlash (on the coin button)", grid.buyButtonInsufficientFlash);
        Need("GridMerge.buyButtonImage", grid.buyButtonImage);
        Need("GridMerge.buyButtonReady", grid.buyButtonReady);
        Need("GridMerge.buyButtonNotReady", grid.buyButtonNotReady);
        Need("GridMerge.tutorialObj", grid.tutorialObj);
        Need("GridMerge.freeArrowParticle", grid.freeArrowParticle);
        Need("GridMerge.toBowPosCurve", grid.toBowPosCurve);
        Need("GridMerge.toBowRotCurve", grid.toBowRotCurve);
        Need("GridMerge.toBowScaleCurve", grid.toBowScaleCurve);
        Need("GridMerge.bulletRatioBar", grid.bulletRatioBar);
        Need("GridMerge.bulletTierUpgradeAnimation", grid.bulletTierUpgradeAnimation);
        // Two filled fields pass Need even when they hold the same thing, and the button would
        // then look alike in both states. The null check keeps a pair of unset fields from being
        // reported a third time.
        if (grid.buyButtonReady != null && grid.buyButtonReady == grid.buyButtonNotReady)
        {
            unset.Add("GridMerge.buyButtonNotReady (looks the same as ready)");
        }

        // Taken from the template, so the check does not depend on an arrow lying in the grid.
        var arrow = Singleton<BulletLevelController>.I!.bulletMergeTemplate!.GetComponent<BulletMerge>()!;
        Need("MergeArrow.scaleDown", arrow.scaleDown);
        Need("MergeArrow.bulletMergeParticleHolder", arrow.bulletMergeParticleHolder);
        Need("MergeArrow.bulletCanMergeObj", arrow.bulletCanMergeObj);

        var table = Singleton<BulletLevelController>.I!;
        // Inactive objects are searched too, so the pooler is found even while its object is
        // switched off.
        var looks = SceneObject.FindFirstOfType<ObjectPooler>(includeInactive: true)!;
        for (int level = 0; level < table.bulletLevelContainers.Count; level++)
        {
            var type = table.GetBulletVisualType(level);
            // A level without a pool record gives null here, and the null-conditional chain below
            // carries that on to a single entry in the list instead of an exception.
            var record = looks.Pools.Find(p => p.Type == type);
            var look = record?.Template?.GetComponent<BulletMergeVisual>();
            string at = $"merge look of level {level} ({type})";
            Need(at, look);
            // The checks below read fields of the look, so a level without one is left after its
            // single entry and the loop goes on with the next level.
            if (look == null)
            {
                continue;
            }

            Need(at + ".levelTextObj", look.levelTextObj);
            Need(at + ".spawnBump", look.spawnBump);
            Need(at + ".mergeBump", look.mergeBump);
            Need(at + ".relocateBump", look.relocateBump);
            Need(at + ".rends (hold tint)", look.rends);
            Need(at + ".shadowRends", look.shadowRends);
            Need(at + ".fireObj", look.fireObj);
            Need(at + ".frostObj", look.frostObj);
            // Only the last level is held to this. With four levels that is level 3, and it needs
            // both the flag and the object; either one missing adds the entry.
            if (level == table.bulletLevelContainers.Count - 1 && (!look.isMax || look.maxObj == null))
            {
                unset.Add(at + ".isMax / maxObj (the top tier)");
            }
        }

        var bow = Singleton<MergeGunController>.I!;
        Need("MergeGunController.spawnParent", bow.spawnParent);
        Need("MergeGunController.gunLevelUpParticleHolder", bow.gunLevelUpParticleHolder);
        Need("MergeGunController.minikBarBump", bow.minikBarBump);
        Need("MergeGunController.maxObj", bow.maxObj);
        for (int k = 0; k < bow.mergeGuns.Count; k++)
        {
            Need($"MergeGunController.mergeGuns[{k}].spriteObjThis", bow.mergeGuns[k].spriteObjThis);
            Need($"MergeGunController.mergeGuns[{k}].spriteObjNext", bow.mergeGuns[k].spriteObjNext);
        }

        // Read without the null-forgiving mark, so that a missing bar becomes an entry in the list
        // and the remaining checks still run.
        var bar = Singleton<MergeProgressBarController>.I;
        Need("MergeProgressBarController", bar);
        Need("MergeProgressBarController.fillImage", bar?.fillImage);
        var ui = GameFixture.Ui;
        // A fill image can be set and still sit in the wrong place in the hierarchy. The test for
        // a parent runs only when both objects exist, as their absence is a different fault.
        if (bar?.fillImage != null && ui.mergeProgressBar != null && !bar.fillImage.Transform.IsChildOf(ui.mergeProgressBar.Transform))
        {
            unset.Add("MergeProgressBarController.fillImage (outside UIManager.mergeProgressBar, hidden while arrows fly to the bow)");
        }

        var steps = BulletSpawnLevelController.Instance!;
        Need("BulletSpawnLevelController.stepRatioText", steps.stepRatioText);
        Need("BulletSpawnLevelController.imageFill", steps.imageFill);
        Need("BulletSpawnLevelController.tierUpAnimation", steps.tierUpAnimation);
        // The lengths must be equal, so an icon too many is reported as well as one too few. A new
        // level in the table therefore needs an icon here.
        if (steps.tierIcons.Length != table.bulletLevelContainers.Count)
        {
            unset.Add($"BulletSpawnLevelController.tierIcons ({steps.tierIcons.Length} for {table.bulletLevelContainers.Count} levels)");
        }

        var wallet = Singleton<CurrencyManager>.I!;
        Need("CurrencyManager.coinGainedBump", wallet.coinGainedBump);
        Need("CurrencyManager.insufficientTotalBump", wallet.insufficientTotalBump);
        Need("CurrencyManager.insufficientTotalFlash", wallet.insufficientTotalFlash);
        Need("CurrencyManager.failCurrencyText", wallet.failCurrencyText);
        // Both containers have the same fields, and the tuple's name completes the reported path.
        // The inner module lists are passed to Need, so a container whose list is empty counts as
        // unset.
        foreach (var (name, box) in new[] { ("total", wallet.totalCoinContainer), ("inGame", wallet.inGameCoinContainer) })
        {
            Need($"CurrencyManager.{name}CoinContainer.currencyTextObjects", box.currencyTextObjects);
            Need($"CurrencyManager.{name}CoinContainer.modulesToActivate", box.modulesToActivate?.modules);
            Need($"CurrencyManager.{name}CoinContainer.filledModulesToActivate", box.filledModulesToActivate?.modules);
        }

        // The win panels show the level's coins like the failure panel.
        foreach (var panel in new[] { ui.winUI, ui.noAdWinUI, ui.bigWinUI, ui.failUI })
        {
            // One text of the in-game container somewhere under the panel is enough. A panel that
            // is null gives false and is reported too, under the general name.
            bool shows = wallet.inGameCoinContainer.currencyTextObjects.Exists(t => t != null && panel != null && t.Transform.IsChildOf(panel.Transform));
            if (!shows)
            {
                unset.Add($"coins of the level on {panel?.Name ?? "a result panel"}");
            }
        }

        Need("FPSTutorialController.tutorialObj", Singleton<FPSTutorialController>.I?.tutorialObj);
        // The assertion waits until here so that its message can list each unset field on a line
        // of its own.
        Assert.True(unset.Count == 0, "unset feedback fields:\n  " + string.Join("\n  ", unset));
    }

    [Fact]
    public void EachArrowTierLooksAndHitsDifferentlyFromTheOneBelow()
    {
        using var game = new GameFixture().Open();
        var table = Singleton<BulletLevelController>.I!;
        var looks = SceneObject.FindFirstOfType<ObjectPooler>(includeInactive: true)!;
        int levels = table.bulletLevelContainers.Count;
        // The number of bullet pools must match the number of levels, so a level added to the
        // table needs a pool added with it.
        Assert.Equal(Singleton<ObjectPoolerBullet>.I!.Pools.Count, levels);
        var seen = new HashSet<ObjectPooler.ObjectType>();
        for (int level = 0; level < levels; level++)
        {
            var type = table.GetBulletVisualType(level);
            // Add returns false for a type that is already in the set, so a shared look is
            // reported at the higher of the two levels.
            Assert.True(seen.Add(type), $"level {level} shares its look {type} with a lower level");
            var look = looks.Pools.Find(p => p.Type == type)!.Template!.GetComponent<BulletMergeVisual>()!;
            // The number shown counts from one: level 0 must read "1" and level 3 must read "4".
            // The search includes inactive children.
            Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), look.levelTextObj!.GetComponentInChildren<WorldText>(true)!.Text);
            if (level > 0)
            {
                // Strictly greater, so two levels with equal damage fail. Level 0 has nothing
                // below it and is left out by the condition above.
                Assert.True(table.GetDamageInt(level) > table.GetDamageInt(level - 1), $"level {level} hits no harder than level {level - 1}");
                Assert.True(table.GetBulletBowBoost(level) > table.GetBulletBowBoost(level - 1), $"level {level} gives the bow no more points than level {level - 1}");
            }
        }

        Assert.Empty(game.Lines);
    }
}
