using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>
/// A slot machine built in code: rotors side by side, four faces each, a "new" mark and a burst per
/// rotor, a right edge, a luck token and one small mesh template per buff kind of the face table
/// (X2, X3, Fire, Frost, RankUp). No animator. Created hidden, as in the scene.
/// </summary>
public static class SlotMachineFixture
{
    public static readonly string[] MeshNames = { "mesh X2", "mesh X3", "mesh Fire", "mesh Frost", "mesh RankUp" };

    public static LuckModifierHead Build(string name, int rotors, bool extra)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 2f, 4f);
        var head = root.AddComponent<LuckModifierHead>();
        head.isExtraMachine = extra;
        head.slidePerRotor = 1f;
        var runtime = EngineRuntime.Current!;
        using (runtime.BeginTemplateBuild())
        {
            foreach (var mesh in MeshNames)
            {
                head.luckModifierMeshes.Add(new SceneObject(mesh));
            }
        }

        for (int k = 0; k < rotors; k++)
        {
            var rotorObj = new SceneObject("rotor" + k);
            rotorObj.Transform.SetParent(root.Transform, false);
            rotorObj.Transform.LocalPosition = new Vector3(k, 0f, 0f);
            var rotor = rotorObj.AddComponent<LuckModifierRotor>();
            var faces = new Transform[4];
            for (int f = 0; f < 4; f++)
            {
                var pivot = new SceneObject("pivot" + f);
                pivot.Transform.SetParent(rotorObj.Transform, false);
                pivot.Transform.LocalRotation = Rotations.Euler(-90f * f, 0f, 0f);
                var face = new SceneObject("face");
                face.Transform.SetParent(pivot.Transform, false);
                face.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
                faces[f] = face.Transform;
            }

            rotor.slots = faces;
            rotor.newBubbleObject = Child(rotorObj, "new");
            rotor.particleObject = Child(rotorObj, "burst");
            head.rotors.Add(rotorObj.Transform);
            head.rotorBehaviours.Add(rotor);
        }

        var edge = new SceneObject("rightEdge");
        edge.Transform.SetParent(root.Transform, false);
        edge.Transform.LocalPosition = new Vector3(rotors, 0f, 0f);
        head.rightEdge = edge.Transform;
        var token = new SceneObject("luckToken");
        token.Transform.SetParent(root.Transform, false);
        token.Transform.LocalPosition = new Vector3(rotors * 0.5f, 1f, 0f);
        head.luckTokenTrf = token.Transform;
        return head;
    }

    /// <summary>A rotor's turn about its x axis, in degrees in [0, 360), read back from its rotation.</summary>
    public static float AngleOf(Transform rotor)
    {
        var q = rotor.LocalRotation;
        float a = 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
        return ((a % 360f) + 360f) % 360f;
    }

    /// <summary>The mesh names on a rotor's faces, face 0 first ("-" for an empty face).</summary>
    public static string Faces(LuckModifierRotor rotor)
    {
        var names = new List<string>();
        foreach (var face in rotor.slots)
        {
            names.Add(face.ChildCount > 0 ? face.GetChild(0).SceneObject.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal) : "-");
        }

        return string.Join(" | ", names);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.SetActive(false);
        return child;
    }
}
