using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;
using Fletchline.Testing;

namespace Fletchline.Game.Tests.Track.Darts;

/// <summary>
/// A runtime with the shared timer, the scene-wide dart tuning (unless told otherwise) and the shipped
/// content library, for building dartboards, dart columns and triple doors from their templates along
/// a track that runs toward +z. Arrows are bare flying-arrow components that the test sticks by hand.
/// </summary>
public sealed class DartFixture : RuntimeFixture
{
    public DartFixture(bool withDartVariables = true)
    {
        ObjectPooler.PoolDictionary.Clear();
        Library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        if (withDartVariables)
        {
            Vars = new SceneObject("Vars").AddComponent<GlobalDartVariables>();
        }

        Frames(1);
    }

    public ContentLibrary Library { get; }

    public GlobalDartVariables? Vars { get; }

    public SceneObject Build(string template, Vector3 at) => EngineObject.Instantiate(Library.GetTemplate(template), at, Quaternion.Identity);

    public ProgressivePowerupDartboard Board(float z = 0f, float capacity = 100f)
    {
        var board = Build("Dartboard", new Vector3(0f, 0f, z)).GetComponent<ProgressivePowerupDartboard>()!;
        board.arrowCapasity = capacity;
        return board;
    }

    /// <summary>The shipped triple door, its stack set back to the full row at 50 arrows.</summary>
    public ProgressedPowerupDoorHolder Door(float z = 40f)
    {
        var door = Build("TripleDoor", new Vector3(0f, 0f, z)).GetComponent<ProgressedPowerupDoorHolder>()!;
        door.maxArrowStackCount = 50;
        return door;
    }

    /// <summary>A launched arrow stuck where it struck, as the flying arrow leaves it before it calls the target.</summary>
    public static BulletInGame Arrow(Transform struck, Vector3 at)
    {
        var obj = new SceneObject("Arrow");
        var arrow = obj.AddComponent<BulletInGame>();
        arrow.didShoot = true;
        arrow.isStuck = true;
        obj.Transform.Position = at;
        obj.Transform.SetParent(struck, true);
        return arrow;
    }

    /// <summary>Sticks one arrow in the board's face, a little off its centre, and steps a frame.</summary>
    public BulletInGame Hit(ProgressivePowerupDartboard board)
    {
        var mesh = board.targetMeshTrf!;
        var arrow = Arrow(mesh, mesh.Position + new Vector3(0.4f, 0.3f, -0.1f));
        board.Stick(arrow, null, arrow.Transform.Position, -Vector3.UnitZ);
        return arrow;
    }
}
