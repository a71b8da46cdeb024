using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A ground made of a few strips laid one after another in +z. Every 0.1 s of game time the strip
/// furthest behind is checked; once the followed object is far enough past it, the strip goes to
/// the front, rising from below with a short squash.
/// </summary>
public class ThemeGroundPooler : Component
{
    private static readonly WaitSeconds CheckWait = new(0.1f);

    public int poolSize = 4;
    public Transform? followedTransform;
    public float themeGroundLength = 10f;
    public float downAmount = 5f;
    public float respawnPeriod = 0.5f;
    public float respawnDistanceRatio = 1.5f;

    /// <summary>The strips, back to front.</summary>
    public List<Transform> themeGroundObjects = new();

    public bool isWorking = true;

    public void SetFollowingThemeObject(SceneObject? template, Transform? followed)
    {
        var origin = followed != null ? followed.Position : Transform.Position;
        if (template != null)
        {
            for (int i = 0; i < poolSize; i++)
            {
                var strip = Instantiate(template, origin + (Vector3.UnitZ * (themeGroundLength * i)), Quaternion.Identity, Transform);
                themeGroundObjects.Add(strip.Transform);
            }
        }

        followedTransform = followed;

        // The first strips' moves and punches come in the run; they are made here, with the ground.
        if (themeGroundObjects.Count > 0)
        {
            var strip = themeGroundObjects[0];
            while (_moves.Count < MadeAhead)
            {
                _moves.Add(Tweens.Spare(Tweens.Move(strip, Vector3.Zero, respawnPeriod)));
            }

            while (_punches.Count < MadeAhead)
            {
                _punches.Add(Tweens.Spare(Tweens.PunchScale(strip, Vector3.Zero, respawnPeriod, 10, 1f)));
            }
        }

        StartRoutine(CheckRoutine());
    }

    public void CheckFollowedPosition()
    {
        if (followedTransform == null || themeGroundObjects.Count == 0)
        {
            return;
        }

        var strip = themeGroundObjects[0];
        if (strip == null || followedTransform.Position.Z - strip.Position.Z <= themeGroundLength * respawnDistanceRatio)
        {
            return;
        }

        themeGroundObjects.RemoveAt(0);

        // With a single strip the one just taken off is also the last one.
        var last = themeGroundObjects.Count > 0 ? themeGroundObjects[^1] : strip;
        var target = last.Position + (Vector3.UnitZ * themeGroundLength);

        // A strip still rising from its last move finishes it first, so its scale is whole again.
        Tweens.Kill(strip, complete: true);
        strip.Position = target - (Vector3.UnitY * downAmount);
        themeGroundObjects.Add(strip);
        Vector3Tween? spareMove = null;
        for (int i = 0; i < _moves.Count; i++)
        {
            if (_moves[i].IsKilled)
            {
                spareMove = _moves[i];
                break;
            }
        }

        var move = Tweens.Move(strip, target, respawnPeriod, false, spareMove);
        if (!ReferenceEquals(move, spareMove) && _moves.Count < KeptPunches)
        {
            _moves.Add(move);
        }

        PunchTween? spare = null;
        for (int i = 0; i < _punches.Count; i++)
        {
            if (_punches[i].IsKilled)
            {
                spare = _punches[i];
                break;
            }
        }

        var punch = Tweens.PunchScale(strip, new Vector3(-0.5f), respawnPeriod, 10, 1f, spare);
        if (!ReferenceEquals(punch, spare) && _punches.Count < KeptPunches)
        {
            _punches.Add(punch);
        }
    }

    // The strips' moves and punches, made anew once killed and out of the loop instead of new ones per
    // strip moved.
    private const int KeptPunches = 8;

    // A strip rises for half a second and the next one moves seconds later, so one of each is reused
    // all level; the second is for a run fast enough to move two strips at once.
    private const int MadeAhead = 2;
    private readonly List<PunchTween> _punches = new(KeptPunches);
    private readonly List<Vector3Tween> _moves = new(KeptPunches);

    private IEnumerator CheckRoutine()
    {
        while (isWorking)
        {
            yield return CheckWait;
            CheckFollowedPosition();
        }
    }
}
