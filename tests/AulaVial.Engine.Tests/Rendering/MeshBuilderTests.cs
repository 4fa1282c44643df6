/*
 * Checks the geometry that Mesh and MeshBuilder produce: counts, normals, winding, colours, bounds
 * and the refusal of bad data. Shapes lists names with expected counts, and Make turns a name into
 * a mesh, so a new shape needs an entry in both. The remaining tests build their own meshes, with
 * Vector3Comparer allowing for rounding in the bounds.
 */
using System.Numerics;

namespace AulaVial.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Counts are written as sums that follow the arguments in Make. A ring of 16 sides has 17
    /// vertices, so the cylinder comes to 70 vertices and 64 triangles. The sphere has 11 rings of
    /// 17 vertices, and its 320 triangles lose 32 at the poles, leaving 288.
    /// </summary>
    public static TheoryData<string, int, int, bool> Shapes => new()
    {
        // name, vertices, triangles, closed solid
        { "box", 24, 12, true },
        { "cylinder", 2 * 17 + 2 * 18, 2 * 16 + 2 * 16, true },
        { "cone", 2 * 17 + 18, 16 + 16, true },
        { "frustum", 2 * 9 + 2 * 10, 2 * 8 + 2 * 8, true },
        { "sphere", 11 * 17, 2 * 16 * 10 - 2 * 16, true },
        { "turned box", 24, 12, true },
        { "mirrored combine", 48, 24, true },
        { "plane", 4, 2, false },
        { "quad", 4, 2, false },
        { "strip", 10, 8, false },
    };

    /// <summary>
    /// The negative x scale in the mirrored pair would turn its triangles inside out if Combine did
    /// not allow for it, which the winding check would catch. The strip joins two edges of five
    /// points: 10 vertices and four quads, so 8 triangles.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 4)),
        "cylinder" => Mesh.Cylinder(0.35f, 0.25f, 16),
        "cone" => Mesh.Cone(0.2f, 0.7f, 16),
        "frustum" => new MeshBuilder().AddFrustum(new Vector3(1, 0, 2), 0.3f, 0.1f, 0.5f, Color.White, 8).Build("f"),
        "sphere" => Mesh.Sphere(1.5f, 16, 10),
        "turned box" => new MeshBuilder().AddBox(new Vector3(3, 1, 0), new Vector3(1, 2, 3), Color.White,
            Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f)).Build("b"),
        "mirrored combine" => MeshBuilder.Combine("m",
            (Mesh.Box(Vector3.One), MeshBuilder.At(new Vector3(-2, 0, 0))),
            (Mesh.Box(Vector3.One), MeshBuilder.At(new Vector3(2, 0, 0), scale: new Vector3(-1, 2, 1)))),
        "plane" => Mesh.Plane(7, 20),
        "quad" => Mesh.Quad(2, 1),
        "strip" => new MeshBuilder().AddStrip(
            [new(-3, 0, 0), new(-3, 0, 5), new(-2.5f, 0, 10), new(-1.5f, 0, 15), new(0, 0, 20)],
            [new(3, 0, 0), new(3, 0, 5), new(3.5f, 0, 10), new(4.5f, 0, 15), new(6, 0, 20)], Color.White).Build("s"),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesHaveTheirCountsUnitNormalsAndOutwardFaces(string name, int vertices, int triangles, bool closed)
    {
        var mesh = Make(name);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);

        var p = mesh.Positions;
        // The mean of the vertices lies inside a convex solid, which the outward test needs. For
        // the mirrored pair it falls between the two boxes, whose inner sides rightly face it, so
        // that shape is left out of the test.
        var centroid = p.Aggregate(Vector3.Zero, (a, b) => a + b) / p.Length;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
            // The length is twice the triangle's area, so a value near zero means collapsed
            // corners; the direction follows the winding.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{name}: triangle {i / 3} is degenerate");
            // The winding agrees with the vertex normals...
            var avg = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{name}: triangle {i / 3} is wound against its normals");
            // ...and on a convex solid points away from the middle.
            if (closed && name != "mirrored combine")
                Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centroid) > 0, $"{name}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void FlatShapesFaceTheirDocumentedSides()
    {
        Assert.All(Mesh.Plane(2, 3).Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Mesh.Quad(2, 1).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var strip = Make("strip");
        // The strip bends sideways but stays level, so its normals point up, here within a
        // tolerance instead of exactly.
        Assert.All(strip.Normals, n => Assert.True(n.Y > 0.99f));
    }

    [Fact]
    public void CombinedPartsKeepTheirColoursPlacementAndOutwardFaces()
    {
        var red = new Color(1, 0, 0);
        var wheel = Mesh.Cylinder(0.3f, 0.2f, 12, Color.Black);
        // A quarter turn about Z lays the cylinder's axis along X, like a wheel on an axle.
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var car = new MeshBuilder()
            .AddBox(new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, 4f), red)
            .AddMesh(wheel, MeshBuilder.At(new Vector3(0.9f, 0.3f, 1.3f), side))
            .AddMesh(wheel, MeshBuilder.At(new Vector3(-0.9f, 0.3f, 1.3f), side), tint: new Color(1, 1, 1, 0.5f))
            .Build("car");
        // Parts are appended in call order: the box takes vertices 0 to 23, the first wheel starts
        // at 24 and the second right after it. The colour checks below rely on these offsets.
        Assert.Equal(24 + 2 * wheel.VertexCount, car.VertexCount);
        Assert.Equal(red, car.Colors[0]);
        Assert.Equal(Color.Black, car.Colors[24]);
        // The tint multiplies the part's own colour: black stays black and its alpha drops to 0.5.
        Assert.Equal(new Color(0, 0, 0, 0.5f), car.Colors[24 + wheel.VertexCount]);
        // In x the wheels reach furthest, 0.9 plus half their 0.2 width, so 1.0. In y they touch 0
        // (0.3 minus the radius 0.3) while the box top is at 0.9. In z the box's half length of 2
        // wins.
        Assert.Equal(new Vector3(-1.0f, 0f, -2f), car.BoundsMin, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1.0f, 0.9f, 2f), car.BoundsMax, new Vector3Comparer(1e-4f));

        // The wheel turned onto its side: its cap normals now point along ±X, still unit length.
        var turned = car.Normals.Skip(24).Take(wheel.VertexCount).ToArray();
        Assert.Contains(turned, n => MathF.Abs(MathF.Abs(n.X) - 1) < 1e-4f);
        Assert.All(car.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void BadDataIsRefusedWithTheMeshName()
    {
        // A valid triangle to start from; each case below spoils one argument, so the message can
        // be tied to that one fault.
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector2[] uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        Color[] c = [Color.White, Color.White, Color.White];
        Assert.Contains("index 3", Assert.Throws<ArgumentException>(() => new Mesh("tri", p, n, uv, c, [0, 1, 3])).Message);
        Assert.Contains("whole number", Assert.Throws<ArgumentException>(() => new Mesh("tri", p, n, uv, c, [0, 1])).Message);
        Assert.Contains("2 normals", Assert.Throws<ArgumentException>(() => new Mesh("tri", p, n[..2], uv, c, [0, 1, 2])).Message);

        var big = new MeshBuilder();
        // A 6 by 6 sphere has 7 × 7 = 49 vertices, so 1400 of them make 68,600. The builder
        // accepts them, and the limit is enforced in Build.
        for (int i = 0; i < 1400; i++) big.AddSphere(new Vector3(i, 0, 0), 0.5f, Color.White, 6, 6);
        Assert.True(big.VertexCount > Mesh.MaxVertices);
        Assert.Contains("at most 65535", Assert.Throws<ArgumentException>(() => big.Build("forest")).Message);
    }

    [Fact]
    public void ChangingAMeshBumpsItsVersionAndBounds()
    {
        var mesh = Mesh.Box(Vector3.One);
        int v = mesh.Version;
        // Writing into the array bypasses the mesh, so MarkChanged must follow to raise the
        // version and measure the bounds again. Doubling moves the corners from 0.5 to 1, and the
        // radius becomes half the diagonal of a cube of side 2, about 1.732.
        for (int i = 0; i < mesh.Positions.Length; i++) mesh.Positions[i] *= 2;
        mesh.MarkChanged();
        Assert.True(mesh.Version > v);
        Assert.Equal(new Vector3(1, 1, 1), mesh.BoundsMax);
        Assert.Equal(MathF.Sqrt(12) / 2, mesh.BoundsRadius, 4);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code, which a hash of the
    /// coordinates could not promise.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
