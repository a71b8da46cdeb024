using Fletchline.Engine;

/// <summary>
/// Hands each fire-rate gate of a stretch of track a multiplier by its place along the track, from
/// one randomly chosen multiplier list of the factory, before the gates start.
/// </summary>
public class FirerateGateOrderer : Component
{
    public Transform? gatesParent;
    public List<FirerateGateAdjuster> firerateRelatedGateGroups = new();
    public bool useDynamicOrderMultipliers = true;

    private readonly List<FireRateDuo> duoBuffer = new();
    private readonly List<PowerUpHitFireRateGate> gateBuffer = new();

    protected override void OnCreate()
    {
        // Content written by hand may leave the list out: build it from the children then.
        if (firerateRelatedGateGroups.Count == 0 && gatesParent != null)
        {
            RebuildGroups();
        }

        SetFirerateLevelFlowMultipliers();
    }

    public void SetFirerateLevelFlowMultipliers()
    {
        if (!useDynamicOrderMultipliers)
        {
            return;
        }

        var m = Singleton<PowerUpController>.I?.GetFirerateMutlipliersByOrder()?.multiplierList;
        if (m == null || m.Count == 0)
        {
            Log.Once("firerate-orderer-no-multipliers", LogLevel.Warning, "FirerateGateOrderer: no multiplier list; the gates keep their multipliers");
            return;
        }

        for (int i = 0; i < firerateRelatedGateGroups.Count; i++)
        {
            var group = firerateRelatedGateGroups[i];
            float value = m[Math.Min(i, m.Count - 1)];
            if (group.isDuo)
            {
                if (group.fireRateDuo == null)
                {
                    continue;
                }

                if (group.fireRateDuo.leftGate != null)
                {
                    group.fireRateDuo.leftGate.levelFlowMultiplier = value;
                }

                if (group.fireRateDuo.rightGate != null)
                {
                    group.fireRateDuo.rightGate.levelFlowMultiplier = value;
                }
            }
            else if (group.fireRateGate != null)
            {
                group.fireRateGate.levelFlowMultiplier = value;
            }
        }
    }

    /// <summary>
    /// Rebuilds the groups from the children of <see cref="gatesParent"/>: a child holding a
    /// <see cref="FireRateDuo"/> is a pair group, else one holding a fire-rate gate a single group;
    /// then orders them by ascending world z.
    /// </summary>
    public void RebuildGroups()
    {
        firerateRelatedGateGroups.Clear();
        if (gatesParent == null)
        {
            return;
        }

        var found = new List<FirerateGateAdjuster>();
        for (int c = 0; c < gatesParent.ChildCount; c++)
        {
            var child = gatesParent.GetChild(c).SceneObject;
            duoBuffer.Clear();
            child.GetComponentsInChildren(duoBuffer, true);
            if (duoBuffer.Count > 0)
            {
                found.Add(new FirerateGateAdjuster { isDuo = true, fireRateDuo = duoBuffer[0] });
                continue;
            }

            gateBuffer.Clear();
            child.GetComponentsInChildren(gateBuffer, true);
            if (gateBuffer.Count > 0)
            {
                found.Add(new FirerateGateAdjuster { isDuo = false, fireRateGate = gateBuffer[0] });
            }
        }

        // Repeatedly take the first group with the smallest z: a stable order for gates side by side.
        while (found.Count > 0)
        {
            int best = 0;
            for (int k = 1; k < found.Count; k++)
            {
                if (found[k].Z < found[best].Z)
                {
                    best = k;
                }
            }

            firerateRelatedGateGroups.Add(found[best]);
            found.RemoveAt(best);
        }

        duoBuffer.Clear();
        gateBuffer.Clear();
    }

    /// <summary>One fire-rate pair or single fire-rate gate in the track order.</summary>
    public sealed class FirerateGateAdjuster
    {
        public bool isDuo;
        public FireRateDuo? fireRateDuo;
        public PowerUpHitFireRateGate? fireRateGate;

        internal float Z
        {
            get
            {
                Component? c = isDuo ? fireRateDuo : fireRateGate;
                return c != null ? c.Transform.Position.Z : float.PositiveInfinity;
            }
        }
    }
}
