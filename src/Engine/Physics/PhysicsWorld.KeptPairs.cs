using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    // Every step Jitter's tree hands the narrow phase each pair it keeps: it asks the pair filter about
    // the pair again, then drops it for the step when the two shapes' boxes do not overlap. In a pile of
    // ragdolls most kept pairs are apart, and the filter's answer for them (two colliders' keys, a body
    // and its no-collide list read, for every pair) was most of what the narrow phase spent over a plain
    // Jitter world. While the tree hands its pairs out, the filter looks at the boxes first and turns
    // the pairs that are apart away at once, as the tree would. The answer must still be asked for
    // pairs that overlap: the tree keeps pairs by node, and a pair whose shape left while the two were
    // apart stays kept for the next shape to take that node, which was never asked about.
    // That hand-out lasts from the start of the step until continuous detection's sweeps or the first
    // solver substep begin, whichever comes first: after that the tree asks about pairs to keep or drop,
    // where a box apart says nothing (the sweeps' refreshes, and the step's broad-phase update).
    private bool _handingOut;

    /// <summary>Whether the world can tell Jitter's sweeps apart; without that every kept pair is filtered in full.</summary>
    internal bool SweepsVisible { get; private set; }

    /// <summary>Ends the hand-out when the solver starts; checks once that the sweeps can be seen.</summary>
    private void HookKeptPairs()
    {
        SweepsVisible = CanSeeSweeps(Jitter);
        Jitter.PreSubStep += _ => _handingOut = false;
    }

    /// <summary>
    /// Whether a pair apart may be turned away at once: the tree is handing out its kept pairs. The
    /// first question of continuous detection's sweeps ends that for the step: Jitter refreshes, after
    /// the sweeps, the shapes of the bodies they hit, and those refreshes keep and drop pairs.
    /// </summary>
    private bool HandingOut
    {
        get
        {
            if (!_handingOut)
            {
                return false;
            }

            if (IsSweeping(Jitter))
            {
                _handingOut = false;
                return false;
            }

            return true;
        }
    }

    /// <summary>A kept pair the tree drops for this step anyway: handed out, and the boxes apart.</summary>
    private bool ApartWhileHandedOut(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        HandingOut && JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox);

    /// <summary>Steps Jitter once, with the tree's hand-out of kept pairs marked.</summary>
    private void StepJitter(float dt)
    {
        _handingOut = SweepsVisible;
        try
        {
            Jitter.Step(dt, false);
        }
        finally
        {
            _handingOut = false;
        }
    }

    private static bool CanSeeSweeps(World world)
    {
        try
        {
            return !IsSweeping(world);
        }
        catch (MissingMethodException ex)
        {
            // Another Jitter version: every kept pair is asked about, as the tree does by itself.
            Log.Warning($"Jitter's continuous detection cannot be seen ({ex.Message}); every kept pair is filtered in full each step");
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
    private static extern bool IsSweeping(World world);
}
