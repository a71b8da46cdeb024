/*
 * Gives content documents something to fill: one component with a field for each kind of value,
 * small records, a class family chosen by "$type", and a component that logs its lifecycle. Tests
 * name these types and fields as text in JSON, so renaming one here breaks documents that the
 * compiler does not check.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Content;

/// <summary>Components and records that content documents in these tests fill.</summary>
public static class TestTypes
{
    /// <summary>
    /// Powers of two let values combine: Left|Top is 1 + 4 = 5, and the number 6 means Right|Top.
    /// </summary>
    [Flags]
    public enum Sides
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 4,
    }

    public sealed class ValueProbe : Component
    {
        public int Count;
        public float Speed;
        public double Big;
        public bool Flag;
        public string Label = "";
        public LightKind Kind;
        public Sides Sides;
        public Vector2 V2;
        public Vector3 V3;
        public Vector4 V4;
        /// <summary>
        /// A default Quaternion is all zeros, which is no rotation, so the field starts at the
        /// identity.
        /// </summary>
        public Quaternion Turn = Quaternion.Identity;
        public Color Tint;
        public AnimationCurve? Curve;
        public Gradient? Fade;
        public List<int>? Numbers;
        public string[]? Words;
        public Settings Record = new();
        public Dictionary<string, float>? ByName;
        public Dictionary<LightKind, int>? ByKind;
        public List<Shape>? Shapes;
        public Material? Mat;
        public Mesh? MeshRef;
        public SceneObject? Target;
        public List<SceneObject?>? Targets;
        public Transform? TargetTransform;
        public ValueProbe? Other;
        public Light? LightRef;
        public LayerMask Mask;

        /// <summary>A property with a guarded setter.</summary>
        public int Positive
        {
            get => _positive;
            // Zero is accepted; a negative value throws and leaves _positive as it was.
            set => _positive = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
        }

        /// <summary>
        /// The attribute marks a private field for content, and -1 shows when nothing has been
        /// written to it.
        /// </summary>
        [ContentField]
        private float _hidden = -1f;

        private int _positive;

        public float Hidden => _hidden;
    }

    /// <summary>
    /// Speed and Lives start above zero, so a partial record shows what it left alone: {"Lives": 5}
    /// keeps Speed at 1.
    /// </summary>
    public sealed class Settings
    {
        public float Speed = 1f;
        public int Lives = 3;
        public Vector3 Offset;
    }

    /// <summary>
    /// Being abstract, it cannot be created itself, so a document has to name Circle or Square in
    /// "$type".
    /// </summary>
    public abstract class Shape
    {
        public string Id = "";
    }

    public sealed class Circle : Shape
    {
        public float Radius;
    }

    public sealed class Square : Shape
    {
        public float Side;
    }

    /// <summary>Records its lifecycle calls, with the label content gave it, into a shared journal.</summary>
    public sealed class LifeProbe : Component
    {
        /// <summary>
        /// The list is static and outlives a test, so a test that reads it has to clear it first.
        /// </summary>
        public static List<string> Journal { get; } = new();

        public string Label = "";

        protected internal override void OnCreate() => Journal.Add($"create {Label}");

        protected internal override void OnStart() => Journal.Add($"start {Label}");
    }
}
