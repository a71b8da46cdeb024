/*
 * Checks the geometry of the built-in meshes and of the coarse forms used for small spheres and
 * capsules, plus the rules for looking meshes up and choosing a form. The tests that start from a
 * name call MeshFactory.Named and, when the result is tagged with a primitive shape, go on with
 * the vertices from MeshFactory.Primitive. Winding is tested twice: against a mesh's own normals,
 * which also works for flat shapes, and against a point inside a convex shape, which catches
 * normals and winding that are wrong together.
 */
using System.Numerics;
using Fletchline.Desktop.Drawing;
using Fletchline.Engine;

namespace Fletchline.Desktop.Tests.Drawing;

/// <summary>
/// The host flips winding when it uploads, so every built-in mesh must face outwards in the
/// engine's convention (cross(b - a, c - a) away from the solid) or it is culled on screen.
/// </summary>
public sealed class MeshFactoryTests
{
    /// <summary>
    /// Names come from the enum and from GeneratedNames, so a shape added to either is tested
    /// without an edit here.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            // None marks a mesh that brings its own vertices; it is not a shape that could be
            // built.
            if (shape != PrimitiveShape.None)
            {
                data.Add(shape.ToString());
            }
        }

        foreach (var n in MeshFactory.GeneratedNames)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryMeshIsWellFormedAndFacesTheWayItsNormalsSay(string name)
    {
        var named = MeshFactory.Named(name);
        Assert.NotNull(named);
        var mesh = named.Primitive != PrimitiveShape.None ? MeshFactory.Primitive(named.Primitive) : named;

        // An empty mesh would pass the loops and Assert.All checks below without testing anything.
        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(0, mesh.Triangles.Length % 3);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        // InRange includes both ends, hence Length - 1. Checking indices first makes a bad one
        // fail here instead of as an exception in the face loop.
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // Equal neighbours are allowed, so a submesh may be empty, but starts may not go
        // backwards.
        for (int s = 1; s < mesh.SubMeshStarts.Length; s++)
        {
            Assert.True(mesh.SubMeshStarts[s] >= mesh.SubMeshStarts[s - 1]);
        }

        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // For corners (0,0,0), (1,0,0), (0,1,0) the cross product is (0,0,1); with three
            // normals of (0,0,1) the dot product is 3 and passes. A triangle without area gives 0
            // and fails.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{name}: triangle {i / 3} faces against its normals");
        }
    }

    /// <summary>
    /// A point strictly inside a convex solid lies behind all of its faces, so the vector from it
    /// to a face's centre must agree with the winding. The point is given per shape because a point
    /// on a face plane would give 0 and fail.
    /// </summary>
    [Theory]
    [InlineData("Box", 0f, 0f, 0f)]
    [InlineData("Sphere", 0f, 0f, 0f)]
    [InlineData("Capsule", 0f, 0f, 0f)]
    [InlineData("Cylinder", 0f, 0f, 0f)]
    [InlineData("HexPrism", 0f, 0f, 0f)]
    [InlineData("Cone", 0f, -0.2f, 0f)]
    [InlineData("Gem", 0f, 0f, 0f)]
    [InlineData("Wedge", 0f, -0.25f, 0.25f)]
    public void ConvexShapesFaceAwayFromTheirInside(string name, float x, float y, float z)
    {
        var named = MeshFactory.Named(name)!;
        var mesh = named.Primitive != PrimitiveShape.None ? MeshFactory.Primitive(named.Primitive) : named;
        var inside = new Vector3(x, y, z);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre - inside) > 0f, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("Box", 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Capsule", 1f, 2f, 1f)]
    [InlineData("Cylinder", 1f, 2f, 1f)]
    [InlineData("Plane", 10f, 0f, 10f)]
    [InlineData("Quad", 1f, 1f, 0f)]
    [InlineData("Coin", 1f, 1f, 0.1f)]
    public void ShapesHaveTheirDocumentedSize(string name, float x, float y, float z)
    {
        var named = MeshFactory.Named(name)!;
        var mesh = named.Primitive != PrimitiveShape.None ? MeshFactory.Primitive(named.Primitive) : named;
        // Starting from the opposite extremes lets the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var size = max - min;
        // The tolerance covers the three axes together: 0.01 off on each is a distance of about
        // 0.017 and passes, 0.012 on each is about 0.021 and fails.
        Assert.True(Vector3.Distance(size, new Vector3(x, y, z)) < 0.02f, $"{name} is {size}");
    }

    // The coarse forms a sphere or capsule a few pixels across is drawn from: the same size and facing as
    // the full form (a far figure must not shrink, grow or vanish), with far fewer triangles.
    [Theory]
    [InlineData(PrimitiveShape.Sphere, false)]
    [InlineData(PrimitiveShape.Sphere, true)]
    [InlineData(PrimitiveShape.Capsule, false)]
    [InlineData(PrimitiveShape.Capsule, true)]
    public void CoarseFormsKeepTheShapesSizeAndFacingWithFewerTriangles(PrimitiveShape shape, bool tiny)
    {
        var full = MeshFactory.Primitive(shape);
        var coarse = MeshCache.CoarseGeometry(shape, tiny);

        Assert.Equal(Size(full), Size(coarse));
        // Both sides count indices, three a triangle, so the ratio holds for triangles too: a full
        // form of 300 allows a coarse one of at most 100.
        Assert.True(coarse.Triangles.Length * 3 <= full.Triangles.Length, $"{coarse.Triangles.Length / 3} triangles against {full.Triangles.Length / 3}");
        Assert.All(coarse.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        var v = coarse.Vertices;
        var t = coarse.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // These shapes surround the origin, so the centre of a face is itself the outward
            // direction.
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0f, $"triangle {i / 3} faces inwards");
        }

        static Vector3 Size(Mesh m)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in m.Vertices)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            // Rounded to a thousandth, so that float noise between the two forms does not break
            // the exact comparison.
            return Vector3.Round((max - min) * 1000f) / 1000f;
        }
    }

    // Only bare spheres and capsules small on screen change form; a mesh with its own vertices never does.
    [Theory]
    [InlineData(PrimitiveShape.Sphere, 40f, null)]
    [InlineData(PrimitiveShape.Sphere, MeshCache.CoarsePixels, null)]
    [InlineData(PrimitiveShape.Sphere, 2.9f, false)]
    [InlineData(PrimitiveShape.Capsule, 2f, false)]
    [InlineData(PrimitiveShape.Capsule, 1.4f, true)]
    [InlineData(PrimitiveShape.Sphere, 0f, true)]
    [InlineData(PrimitiveShape.Box, 0.5f, null)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, null)]
    public void OnlySmallRoundPrimitivesAreDrawnCoarse(PrimitiveShape shape, float pixels, bool? tiny)
    {
        var form = MeshCache.CoarseForm(Mesh.FromPrimitive(shape), pixels);
        // A null form means the full mesh is drawn, and it makes the left side null as well. The
        // row at exactly CoarsePixels expects null, so that limit is exclusive.
        Assert.Equal(tiny, form?.Tiny);
        // The same shape with real vertices must be refused even at 0 pixels, the size most in
        // favour of a coarse form.
        Assert.Null(MeshCache.CoarseForm(MeshFactory.Primitive(shape), 0f));
    }

    [Fact]
    public void UnknownNamesAreNotMeshesAndPrimitivesAreCaseExact()
    {
        Assert.Null(MeshFactory.Named("NoSuchMesh"));
        Assert.Null(MeshFactory.Named("box"));
        Assert.Equal(PrimitiveShape.Box, MeshFactory.Named("Box")!.Primitive);
    }
}
