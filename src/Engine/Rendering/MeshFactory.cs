using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// The geometry of the built-in primitives and of the game's generated shapes (hexagonal prism,
/// arrow, bow, coin, chest, cone, ring, wedge, gem). Shapes are about one unit in size, centred on
/// the origin unless said otherwise; parts that take their own colour are separate sub-meshes.
/// </summary>
public static class MeshFactory
{
    /// <summary>Names <see cref="Named"/> knows besides the primitives.</summary>
    public static readonly IReadOnlyList<string> GeneratedNames = new[]
    {
        "HexPrism", "Arrow", "Bow", "Coin", "Chest", "ChestBody", "ChestLid", "Cone", "Ring", "Wedge", "Gem",
        "FlagWave0", "FlagWave1", "FlagWave2", "FlagWave3",
    };

    /// <summary>How many phases of the waving flag exist ("FlagWave0" to "FlagWave3").</summary>
    public const int FlagWavePhases = 4;

    // Low tessellation on purpose: the art is faceted primitives, and software GPUs pay per triangle.
    private const int RoundSlices = 16;

    /// <summary>A built-in mesh by name: a primitive ("Box", "Sphere"...) or a generated shape; null when unknown.</summary>
    public static Mesh? Named(string name)
    {
        if (Enum.TryParse<PrimitiveShape>(name, ignoreCase: false, out var shape) && shape != PrimitiveShape.None
            && string.Equals(shape.ToString(), name, StringComparison.Ordinal))
        {
            return Mesh.FromPrimitive(shape);
        }

        return name switch
        {
            "HexPrism" => HexPrism(),
            "Arrow" => Arrow(),
            "Bow" => Bow(),
            "Coin" => Coin(),
            "Chest" => Chest(),
            "ChestBody" => ChestBody(),
            "ChestLid" => ChestLid(),
            "Cone" => Cone(),
            "Ring" => Ring(),
            "Wedge" => Wedge(),
            "Gem" => Gem(),
            "FlagWave0" => FlagWave(0),
            "FlagWave1" => FlagWave(1),
            "FlagWave2" => FlagWave(2),
            "FlagWave3" => FlagWave(3),
            _ => null,
        };
    }

    /// <summary>The geometry of a primitive shape (what the host draws for a primitive mesh).</summary>
    public static Mesh Primitive(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Quad => Quad(),
        _ => Box(),
    };

    public static Mesh Box()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-0.5f), new Vector3(0.5f));
        return b.Build("Box");
    }

    public static Mesh Sphere(int slices = RoundSlices, int stacks = 10)
    {
        var b = new MeshBuilder();
        Span<Vector4> rings = stackalloc Vector4[stacks + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float lat = (-MathF.PI / 2f) + (MathF.PI * i / stacks);
            float c = MathF.Cos(lat);
            float s = MathF.Sin(lat);
            rings[i] = new Vector4(0.5f * c, 0.5f * s, c, s);
        }

        b.Lathe(rings, slices);
        return b.Build("Sphere");
    }

    /// <summary>A capsule one unit wide and two tall; <paramref name="capRings"/> rings of latitude make each round end.</summary>
    public static Mesh Capsule(int slices = RoundSlices, int capRings = 4)
    {
        var b = new MeshBuilder();
        int half = Math.Max(1, capRings);
        Span<Vector4> rings = stackalloc Vector4[(2 * half) + 2];
        int k = 0;
        for (int i = 0; i <= half; i++)
        {
            float lat = (-MathF.PI / 2f) + (MathF.PI / 2f * i / half);
            rings[k++] = new Vector4(0.5f * MathF.Cos(lat), -0.5f + (0.5f * MathF.Sin(lat)), MathF.Cos(lat), MathF.Sin(lat));
        }

        for (int i = 0; i <= half; i++)
        {
            float lat = MathF.PI / 2f * i / half;
            rings[k++] = new Vector4(0.5f * MathF.Cos(lat), 0.5f + (0.5f * MathF.Sin(lat)), MathF.Cos(lat), MathF.Sin(lat));
        }

        b.Lathe(rings[..k], Math.Max(3, slices));
        return b.Build("Capsule");
    }

    public static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        AddCylinder(b, 0.5f, -1f, 1f, RoundSlices);
        return b.Build("Cylinder");
    }

    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        b.Quad(new(-5f, 0f, -5f), new(-5f, 0f, 5f), new(5f, 0f, 5f), new(5f, 0f, -5f), Vector3.UnitY);
        return b.Build("Plane");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>A flat-top hexagonal prism: corners at 0, 60 ... 300 degrees on XZ, 0.5 from the axis, 1 tall.</summary>
    public static Mesh HexPrism()
    {
        var b = new MeshBuilder();
        Span<Vector3> top = stackalloc Vector3[6];
        Span<Vector3> bottom = stackalloc Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            top[i] = new Vector3(0.5f * MathF.Cos(a), 0.5f, 0.5f * MathF.Sin(a));
            bottom[i] = top[i] with { Y = -0.5f };
        }

        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            float mid = (i + 0.5f) * MathF.PI / 3f;
            var n = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
            b.Quad(bottom[i], bottom[j], top[j], top[i], n);
        }

        b.Polygon(top, Vector3.UnitY);
        b.Polygon(bottom, -Vector3.UnitY);
        return b.Build("HexPrism");
    }

    /// <summary>
    /// An arrow 1 long pointing along +Z from z = -0.5 to 0.5: shaft (sub-mesh 0), head (1) and three
    /// fletching vanes (2).
    /// </summary>
    public static Mesh Arrow()
    {
        var b = new MeshBuilder();
        var toZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        b.Transform = toZ;
        AddCylinder(b, 0.022f, -0.46f, 0.33f, 8);
        b.SubMesh = 1;
        AddCone(b, 0.065f, 0.32f, 0.5f, 10);
        b.SubMesh = 2;
        for (int i = 0; i < 3; i++)
        {
            b.Transform = Matrix4x4.CreateRotationZ((MathF.PI / 2f) + (i * MathF.Tau / 3f));
            b.Box(new Vector3(0.015f, -0.005f, -0.5f), new Vector3(0.085f, 0.005f, -0.3f));
        }

        b.Transform = Matrix4x4.Identity;
        return b.Build("Arrow");
    }

    /// <summary>
    /// A bow standing on Y, 1 tall, shooting along +Z: curved limbs with a thicker grip (sub-mesh 0)
    /// and the string from tip to tip at z = 0 (sub-mesh 1).
    /// </summary>
    public static Mesh Bow()
    {
        var b = new MeshBuilder();
        const float radius = 0.7f;
        const float maxAngle = MathF.PI / 4f;
        const int stations = 16;
        float tipZ = radius * MathF.Cos(maxAngle);
        Span<Vector3> centres = stackalloc Vector3[stations + 1];
        Span<Vector3> radial = stackalloc Vector3[stations + 1];
        Span<float> halfWidth = stackalloc float[stations + 1];
        Span<float> halfDepth = stackalloc float[stations + 1];
        for (int i = 0; i <= stations; i++)
        {
            float t = (2f * i / stations) - 1f;
            float a = t * maxAngle;
            radial[i] = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            centres[i] = new Vector3(0f, radius * MathF.Sin(a), (radius * MathF.Cos(a)) - tipZ);
            float grip = MathF.Abs(t) < 0.14f ? 1f : 0f;
            float taper = 1f - (0.45f * MathF.Abs(t));
            halfWidth[i] = (0.032f * taper) + (0.012f * grip);
            halfDepth[i] = (0.02f * taper) + (0.018f * grip);
        }

        // Four long faces: outer (+radial), inner (-radial), +X and -X, each smooth along the limb.
        for (int face = 0; face < 4; face++)
        {
            int first = -1;
            for (int i = 0; i <= stations; i++)
            {
                var x = Vector3.UnitX * halfWidth[i];
                var r = radial[i] * halfDepth[i];
                var c = centres[i];
                (Vector3 p, Vector3 q, Vector3 n) = face switch
                {
                    0 => (c + r - x, c + r + x, radial[i]),
                    1 => (c - r + x, c - r - x, -radial[i]),
                    2 => (c + r + x, c - r + x, Vector3.UnitX),
                    _ => (c - r - x, c + r - x, -Vector3.UnitX),
                };
                int v0 = b.AddVertex(p, n, new Vector2(0f, (float)i / stations));
                b.AddVertex(q, n, new Vector2(1f, (float)i / stations));
                if (first < 0)
                {
                    first = v0;
                }
                else
                {
                    int a0 = v0 - 2;
                    b.Triangle(a0, a0 + 1, v0 + 1, n);
                    b.Triangle(a0, v0 + 1, v0, n);
                }
            }
        }

        for (int end = 0; end <= stations; end += stations)
        {
            var x = Vector3.UnitX * halfWidth[end];
            var r = radial[end] * halfDepth[end];
            var c = centres[end];
            var tangent = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, radial[end])) * (end == 0 ? -1f : 1f);
            b.Quad(c - r - x, c - r + x, c + r + x, c + r - x, tangent);
        }

        b.SubMesh = 1;
        float tipY = radius * MathF.Sin(maxAngle);
        b.Box(new Vector3(-0.005f, -tipY, -0.005f), new Vector3(0.005f, tipY, 0.005f));
        return b.Build("Bow");
    }

    /// <summary>A coin 1 across and 0.1 thick facing ±Z, with a raised rim on both faces.</summary>
    public static Mesh Coin()
    {
        var b = new MeshBuilder();
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        const float inner = 0.38f;
        const float face = 0.032f;
        const float rim = 0.05f;
        Span<Vector4> wall = stackalloc Vector4[2];
        for (int side = -1; side <= 1; side += 2)
        {
            b.Disc(side * face, 0f, inner, side > 0, RoundSlices);
            b.Disc(side * rim, inner, 0.5f, side > 0, RoundSlices);
            wall[0] = new Vector4(inner, side * face, -1f, 0f);
            wall[1] = new Vector4(inner, side * rim, -1f, 0f);
            b.Lathe(wall, RoundSlices);
        }

        Span<Vector4> edge = stackalloc Vector4[] { new(0.5f, -rim, 1f, 0f), new(0.5f, rim, 1f, 0f) };
        b.Lathe(edge, RoundSlices);
        b.Transform = Matrix4x4.Identity;
        return b.Build("Coin");
    }

    /// <summary>A closed chest 1 wide: wooden body and rounded lid (sub-mesh 0), metal bands and lock (1). Its front faces -Z.</summary>
    public static Mesh Chest()
    {
        var b = new MeshBuilder();
        AddChestBody(b);
        b.Transform = Matrix4x4.CreateTranslation(0f, 0.05f, 0.35f);
        AddChestLid(b);
        b.Transform = Matrix4x4.Identity;
        return b.Build("Chest");
    }

    /// <summary>The chest without its lid; the lid's hinge sits at (0, 0.05, 0.35).</summary>
    public static Mesh ChestBody()
    {
        var b = new MeshBuilder();
        AddChestBody(b);
        return b.Build("ChestBody");
    }

    /// <summary>The chest's lid with its hinge line on the X axis through the origin, so turning it about X opens it.</summary>
    public static Mesh ChestLid()
    {
        var b = new MeshBuilder();
        AddChestLid(b);
        return b.Build("ChestLid");
    }

    /// <summary>A cone 1 across and 1 tall, base at y = -0.5, apex at y = 0.5.</summary>
    public static Mesh Cone()
    {
        var b = new MeshBuilder();
        AddCone(b, 0.5f, -0.5f, 0.5f, RoundSlices);
        return b.Build("Cone");
    }

    /// <summary>A ring on the XZ plane (axis Y), 1 across with a tube 0.2 thick.</summary>
    public static Mesh Ring()
    {
        var b = new MeshBuilder();
        const int tube = 6;
        Span<Vector4> rings = stackalloc Vector4[tube + 1];
        for (int i = 0; i <= tube; i++)
        {
            float a = i * MathF.Tau / tube;
            rings[i] = new Vector4(0.4f + (0.1f * MathF.Cos(a)), 0.1f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a));
        }

        b.Lathe(rings, RoundSlices);
        return b.Build("Ring");
    }

    /// <summary>A ramp on a 1 x 1 footprint rising along +Z from y = -0.5 to 0.5.</summary>
    public static Mesh Wedge()
    {
        var b = new MeshBuilder();
        var slope = Vector3.Normalize(new Vector3(0f, 1f, -1f));
        b.Quad(new(-0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), slope);
        b.Quad(new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), Vector3.UnitZ);
        b.Quad(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), -Vector3.UnitY);
        Span<Vector3> side = stackalloc Vector3[] { new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f) };
        b.Polygon(side, Vector3.UnitX);
        side[0].X = side[1].X = side[2].X = -0.5f;
        b.Polygon(side, -Vector3.UnitX);
        return b.Build("Wedge");
    }

    /// <summary>A cut gem 1 tall (y -0.5 to 0.5), 0.7 across, flat shaded.</summary>
    public static Mesh Gem()
    {
        var b = new MeshBuilder();
        const int sides = 8;
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        Span<Vector3> tri = stackalloc Vector3[3];
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides;
            float a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(0.35f * MathF.Cos(a0), 0.12f, 0.35f * MathF.Sin(a0));
            var p1 = new Vector3(0.35f * MathF.Cos(a1), 0.12f, 0.35f * MathF.Sin(a1));
            tri[0] = p0;
            tri[1] = p1;
            tri[2] = top;
            b.Polygon(tri, FaceNormal(p0, p1, top));
            tri[2] = bottom;
            b.Polygon(tri, FaceNormal(p0, p1, bottom));
        }

        return b.Build("Gem");
    }

    /// <summary>
    /// A flag cloth 1 long (x 0 to 1, from its pole) and 0.6 high (y 0 to 0.6), waving along its length:
    /// one of <see cref="FlagWavePhases"/> phases of one wave, so shown in turn they make a flipbook.
    /// Both faces are drawn.
    /// </summary>
    public static Mesh FlagWave(int phase)
    {
        const int columns = 8;
        const float height = 0.6f;
        const float amplitude = 0.12f;
        float shift = phase * MathF.Tau / FlagWavePhases;
        var b = new MeshBuilder();
        for (int i = 0; i < columns; i++)
        {
            float x0 = i / (float)columns;
            float x1 = (i + 1) / (float)columns;
            float z0 = amplitude * x0 * MathF.Sin((x0 * MathF.Tau) - shift);
            float z1 = amplitude * x1 * MathF.Sin((x1 * MathF.Tau) - shift);
            var n = Vector3.Normalize(new Vector3(-(z1 - z0), 0f, x1 - x0));
            b.Quad(new(x0, 0f, z0), new(x0, height, z0), new(x1, height, z1), new(x1, 0f, z1), -n);
            b.Quad(new(x1, 0f, z1), new(x1, height, z1), new(x0, height, z0), new(x0, 0f, z0), n);
        }

        return b.Build("FlagWave" + phase.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The normal of a face of a shape centred on the origin, turned away from the centre.</summary>
    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        return Vector3.Dot(n, a + b + c) >= 0f ? n : -n;
    }

    private static void AddCylinder(MeshBuilder b, float radius, float y0, float y1, int slices)
    {
        Span<Vector4> side = stackalloc Vector4[] { new(radius, y0, 1f, 0f), new(radius, y1, 1f, 0f) };
        b.Lathe(side, slices);
        b.Disc(y1, 0f, radius, true, slices);
        b.Disc(y0, 0f, radius, false, slices);
    }

    private static void AddCone(MeshBuilder b, float radius, float y0, float y1, int slices)
    {
        float h = y1 - y0;
        float len = MathF.Sqrt((h * h) + (radius * radius));
        float nr = h / len;
        float ny = radius / len;
        Span<Vector4> side = stackalloc Vector4[] { new(radius, y0, nr, ny), new(0f, y1, nr, ny) };
        b.Lathe(side, slices);
        b.Disc(y0, 0f, radius, false, slices);
    }

    private static void AddChestBody(MeshBuilder b)
    {
        b.SubMesh = 0;
        b.Box(new Vector3(-0.5f, -0.5f, -0.35f), new Vector3(0.5f, 0.05f, 0.35f));
        b.SubMesh = 1;
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3((side * 0.3f) - 0.045f, -0.51f, -0.365f), new Vector3((side * 0.3f) + 0.045f, 0.05f, 0.365f));
        }

        b.Box(new Vector3(-0.08f, -0.12f, -0.38f), new Vector3(0.08f, 0.06f, -0.34f));
        b.SubMesh = 0;
    }

    private static void AddChestLid(MeshBuilder b)
    {
        // A half cylinder along X whose back edge (the hinge) is at the origin: its axis runs at z = -0.35.
        var saved = b.Transform;
        b.SubMesh = 0;
        AddHalfCylinderX(b, 0.35f, -0.5f, 0.5f, saved);
        b.SubMesh = 1;
        for (int side = -1; side <= 1; side += 2)
        {
            AddHalfCylinderX(b, 0.365f, (side * 0.3f) - 0.045f, (side * 0.3f) + 0.045f, saved);
        }

        b.Transform = saved;
        b.SubMesh = 0;
    }

    private static void AddHalfCylinderX(MeshBuilder b, float radius, float x0, float x1, Matrix4x4 placement)
    {
        const int steps = 10;
        b.Transform = placement;
        var axis = new Vector3(0f, 0f, -0.35f);
        int prev = -1;
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * i / steps;
            var n = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            var p = axis + (n * radius);
            int v = b.AddVertex(p with { X = x0 }, n, new Vector2(0f, (float)i / steps));
            b.AddVertex(p with { X = x1 }, n, new Vector2(1f, (float)i / steps));
            if (prev >= 0)
            {
                b.Triangle(prev, prev + 1, v + 1, n);
                b.Triangle(prev, v + 1, v, n);
            }

            prev = v;
        }

        Span<Vector3> cap = stackalloc Vector3[steps + 1];
        for (int end = 0; end < 2; end++)
        {
            float x = end == 0 ? x0 : x1;
            for (int i = 0; i <= steps; i++)
            {
                float a = MathF.PI * i / steps;
                cap[i] = new Vector3(x, radius * MathF.Sin(a), axis.Z + (radius * MathF.Cos(a)));
            }

            b.Polygon(cap, end == 0 ? -Vector3.UnitX : Vector3.UnitX);
        }

        // The flat underside closes the lid so it reads as solid when open.
        b.Quad(new(x0, 0f, axis.Z - radius), new(x1, 0f, axis.Z - radius), new(x1, 0f, axis.Z + radius), new(x0, 0f, axis.Z + radius), -Vector3.UnitY);
    }
}
