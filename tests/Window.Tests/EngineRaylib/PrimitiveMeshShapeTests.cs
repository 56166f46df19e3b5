/*
 * Builds cylinders, cones and rounded boxes with PrimitiveMeshes and checks them as plain lists of
 * positions, normals and indices, without opening a window. The shape names in Shapes are turned
 * into meshes by Build; one theory looks at each triangle alone, the other at how neighbours share
 * edges, and a fact checks the outer size.
 */
using System.Numerics;
using Engine.Raylib;

namespace Window.Tests.EngineRaylib;

/// <summary>
/// The round shapes the window builds itself: closed surfaces whose triangles all face outwards,
/// the way back-face culling keeps them (a triangle wound the wrong way would leave a hole).
/// </summary>
public sealed class PrimitiveMeshShapeTests
{
    public static TheoryData<string> Shapes => ["cylinder 32", "cylinder 12", "cone 32", "cone 12", "rounded box 2", "rounded box 1"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_corners_normals_point(string shape)
    {
        var mesh = Build(shape);
        var (p, n, idx) = (mesh.Positions, mesh.Normals, mesh.Indices);
        for (var t = 0; t < idx.Count; t += 3)
        {
            // The cross product of two sides points where the winding faces, and its length is
            // twice the area. Corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1); a squashed triangle
            // gives zero and fails below.
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: triangle {t / 3} has no area");
            for (var k = 0; k < 3; k++)
            {
                // On a rounded surface a corner's normal need not equal the face's direction, so
                // it only has to lie within 90 degrees of it.
                Assert.True(Vector3.Dot(face, n[idx[t + k]]) > 0f, $"{shape}: triangle {t / 3} faces inwards at corner {k}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_surface_is_closed_and_every_edge_runs_both_ways_once(string shape)
    {
        var mesh = Build(shape);
        var (p, idx) = (mesh.Positions, mesh.Indices);

        // Corners are compared by place (seams repeat a place with another normal).
        static (int, int, int) At(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        var directed = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (var t = 0; t < idx.Count; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The remainder closes the loop: corners 0-1, 1-2 and 2-0.
                var edge = (At(p[idx[t + k]]), At(p[idx[t + ((k + 1) % 3)]]));
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }

        foreach (var ((a, b), count) in directed)
        {
            // Neighbours wound alike run along their shared edge in opposite directions. The same
            // direction twice means a flipped or doubled triangle; a missing reverse means no
            // neighbour at all.
            Assert.True(count == 1, $"{shape}: edge {a}->{b} runs the same way {count} times");
            Assert.True(directed.ContainsKey((b, a)), $"{shape}: edge {a}->{b} borders a hole");
        }
    }

    [Fact]
    public void Round_shapes_fit_the_unit_box_standing_on_zero_as_raylibs_do()
    {
        foreach (var mesh in new[] { PrimitiveMeshes.BuildCylinder(32), PrimitiveMeshes.BuildCone(32) })
        {
            var min = mesh.Positions.Aggregate(Vector3.Min);
            var max = mesh.Positions.Aggregate(Vector3.Max);
            // These stand on y = 0 and reach up to 1, while the rounded box below is centred on
            // the origin.
            Assert.Equal(new Vector3(-0.5f, 0f, -0.5f), min, new Vector3Comparer(1e-4f));
            Assert.Equal(new Vector3(0.5f, 1f, 0.5f), max, new Vector3Comparer(1e-4f));
        }

        var box = PrimitiveMeshes.BuildRoundedBox(2);
        Assert.Equal(new Vector3(0.5f), box.Positions.Aggregate(Vector3.Max), new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(-0.5f), box.Positions.Aggregate(Vector3.Min), new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// The last word is the number and the first picks the builder. "rounded box 2" splits into
    /// three words, so it is reached through the default arm, as any other name would be.
    /// </summary>
    private static MeshBuilder Build(string shape)
    {
        var parts = shape.Split(' ');
        var n = int.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture);
        return parts[0] switch
        {
            "cylinder" => PrimitiveMeshes.BuildCylinder(n),
            "cone" => PrimitiveMeshes.BuildCone(n),
            _ => PrimitiveMeshes.BuildRoundedBox(n),
        };
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
