using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>
/// A joint made again takes the Jitter constraints of its last build, created again in place, instead of
/// new ones: the scene must play to the last bit as it does with new constraints, and the pieces must
/// really be the kept ones.
/// </summary>
public sealed class JointReuseTests : PhysicsFixture
{
    [Theory]
    [InlineData("rebuilt every step")]
    [InlineData("drive switched on and off")]
    [InlineData("connected body gone and another taken")]
    [InlineData("switched off and on")]
    [InlineData("made again asleep")]
    public void AJointMadeAgainPlaysAsOneMadeOfNewPieces(string change)
    {
        var kept = Play(change, newPieces: false, out var reused);
        Restart();
        var fresh = Play(change, newPieces: true, out _);
        Assert.Equal(fresh, kept);
        Assert.True(reused > 0, "no piece was taken again");
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A hanging chain of four limbs, jointed limited and driven, with an arrow welded into one limb after
    /// the chain was jointed (so the island holds pieces made before and after the chain's), and a
    /// tethered pair of crates asleep on the ground, changed in the middle of the swing. Returns every
    /// pose, bit for bit.
    /// </summary>
    private List<(Vector3, Quaternion, Vector3)> Play(string change, bool newPieces, out int reused)
    {
        Ground();
        var links = new List<RigidBody>();
        var joints = new List<ConfigurableJoint>();
        var anchor = Box("Anchor", new Vector3(0f, 5f, 0f), new Vector3(0.3f), body: true);
        anchor.GetComponent<RigidBody>()!.IsKinematic = true;
        links.Add(anchor.GetComponent<RigidBody>()!);
        for (int i = 1; i <= 4; i++)
        {
            var limb = Box("Limb" + i, new Vector3(0.45f * i, 5f - (0.1f * i), 0f), new Vector3(0.4f, 0.15f, 0.15f), body: true);
            var joint = limb.AddComponent<ConfigurableJoint>();
            joint.Anchor = new Vector3(-0.22f, 0f, 0f);
            joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
            joint.AngularXMotion = JointMotion.Limited;
            joint.AngularXLimit = new JointLimit(-20f, 30f);
            joint.AngularYMotion = JointMotion.Limited;
            joint.AngularZMotion = JointMotion.Limited;
            joint.AngularYLimit = 40f;
            joint.AngularZLimit = 25f;
            joint.AngularDrive = i == 1 ? new AngularDrive(0f, 0f) : new AngularDrive(i % 2 == 0 ? 15f : 0f, 0.5f);
            joint.ConnectedBody = links[^1];
            links.Add(limb.GetComponent<RigidBody>()!);
            joints.Add(joint);
        }

        // An arrow stuck in a limb, welded to it after the chain was jointed.
        var arrow = Box("Arrow", new Vector3(0.9f, 4.9f, 0.1f), new Vector3(0.05f, 0.05f, 0.5f), body: true);
        arrow.GetComponent<RigidBody>()!.Mass = 0.1f;
        var weld = arrow.AddComponent<FixedJoint>();
        weld.ConnectedBody = links[2];
        links.Add(arrow.GetComponent<RigidBody>()!);

        // Two crates on the ground tied by a slack tether, asleep by the time the chain is changed.
        var post = Box("Post", new Vector3(2.85f, 0.25f, 3f), new Vector3(0.5f), body: true);
        var crate = Box("Crate", new Vector3(2.3f, 0.25f, 3f), new Vector3(0.5f), body: true);
        var tether = crate.AddComponent<ConfigurableJoint>();
        tether.XMotion = tether.YMotion = tether.ZMotion = JointMotion.Limited;
        tether.LinearLimit = 0.3f;
        tether.ConnectedBody = post.GetComponent<RigidBody>();
        links.Add(post.GetComponent<RigidBody>()!);
        links.Add(crate.GetComponent<RigidBody>()!);
        var spare = Box("Spare", new Vector3(-1f, 4f, 0f), new Vector3(0.3f), body: true);
        spare.GetComponent<RigidBody>()!.IsKinematic = true;
        links.Add(spare.GetComponent<RigidBody>()!);

        var everyJoint = new List<Joint>(joints) { weld, tether };
        World.KeepsJointPieces = !newPieces;
        if (!newPieces)
        {
            // As a puppet does: the first limb's drive, off for now, gets its piece ahead.
            joints[0].PrepareDrive();
        }

        var ids = new Dictionary<Constraint, ulong>();
        reused = 0;
        Steps(change == "made again asleep" ? 350 : 20);
        for (int step = 0; step < 80; step++)
        {
            switch (change)
            {
                case "rebuilt every step" when step < 40:
                    // A shrinking corpse: every limb jointed again, in order, each step.
                    foreach (var j in joints)
                    {
                        j.Rebuild();
                    }

                    break;
                case "drive switched on and off" when step % 10 == 5:
                    joints[0].AngularDrive = step % 20 == 5 ? new AngularDrive(20f, 1f) : new AngularDrive(0f, 0f);
                    joints[2].AngularDrive = step % 20 == 5 ? new AngularDrive(0f, 0f) : new AngularDrive(10f, 0.3f);
                    break;
                case "connected body gone and another taken" when step == 10:
                    links[2].SceneObject.SetActive(false);
                    break;
                case "connected body gone and another taken" when step == 30:
                    links[2].SceneObject.SetActive(true);
                    joints[2].ConnectedBody = links[^1];
                    break;
                case "made again asleep" when step == 10:
                    Assert.True(links[^2].IsSleeping);
                    tether.Rebuild();
                    break;
                case "switched off and on" when step is 15 or 45:
                    joints[1].Enabled = false;
                    joints[3].Enabled = false;
                    break;
                case "switched off and on" when step is 25 or 55:
                    joints[3].Enabled = true;
                    joints[1].Enabled = true;
                    break;
            }

            Steps(1);

            // A piece made again in place keeps its object and takes a new id.
            foreach (var j in everyJoint)
            {
                foreach (var piece in j.Pieces)
                {
                    ulong id = piece.Handle.Data.ConstraintId;
                    if (ids.TryGetValue(piece, out ulong was) && was != id)
                    {
                        reused++;
                    }

                    ids[piece] = id;
                }
            }
        }

        Steps(100);
        var poses = new List<(Vector3, Quaternion, Vector3)>();
        foreach (var rb in links)
        {
            poses.Add((rb.Position, rb.Rotation, rb.Velocity));
        }

        return poses;
    }
}
