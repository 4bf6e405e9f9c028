using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>One corner of a flat-shaded triangle: where it is and the normal of its whole face.</summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
internal readonly record struct FlatVertex(Vector3 Position, Vector3 Normal);

/// <summary>
/// Triangle lists with one normal per face, so every face is a single shade without the pixel
/// shader working it out. Triangles too thin to have a face (the poles of a sphere) are dropped.
/// </summary>
internal static class FlatGeometry
{
    /// <summary>The triangles of an indexed (or, with no indices, listed) mesh, three corners each, with face normals.</summary>
    public static FlatVertex[] Flatten(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices)
    {
        var count = indices.IsEmpty ? positions.Length : indices.Length;
        var result = new List<FlatVertex>(count);
        for (var i = 0; i + 2 < count; i += 3)
        {
            var a = positions[indices.IsEmpty ? i : indices[i]];
            var b = positions[indices.IsEmpty ? i + 1 : indices[i + 1]];
            var c = positions[indices.IsEmpty ? i + 2 : indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            var length = n.Length();
            if (length < 1e-9f) continue;
            n /= length;
            result.Add(new FlatVertex(a, n));
            result.Add(new FlatVertex(b, n));
            result.Add(new FlatVertex(c, n));
        }
        return result.ToArray();
    }

    /// <summary>
    /// The same convex solid in the fewest triangles: the triangles lying in one plane (a face of the
    /// solid, split into strips or stacks by the mesh generator) become one fan over that face's
    /// outline. Only for convex solids, whose every plane holds one convex face.
    /// </summary>
    public static FlatVertex[] MergeFaces(FlatVertex[] triangles)
    {
        var faces = new List<(Vector3 Normal, float Offset, List<Vector3> Points)>();
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var n = triangles[i].Normal;
            var offset = Vector3.Dot(n, triangles[i].Position);
            var face = faces.FindIndex(f => Vector3.Dot(f.Normal, n) > 0.99999f && MathF.Abs(f.Offset - offset) < 1e-4f);
            if (face < 0)
            {
                faces.Add((n, offset, new List<Vector3>()));
                face = faces.Count - 1;
            }
            var points = faces[face].Points;
            for (var k = 0; k < 3; k++)
            {
                var p = triangles[i + k].Position;
                if (!points.Exists(q => Vector3.DistanceSquared(p, q) < 1e-10f)) points.Add(p);
            }
        }
        var result = new List<FlatVertex>(triangles.Length);
        foreach (var (normal, _, points) in faces)
        {
            var outline = Outline(points, normal);
            for (var k = 1; k + 1 < outline.Count; k++)
            {
                // Keep the winding the mesh generator gave the face.
                var (b, c) = (outline[k], outline[k + 1]);
                if (Vector3.Dot(Vector3.Cross(b - outline[0], c - outline[0]), normal) < 0) (b, c) = (c, b);
                result.Add(new FlatVertex(outline[0], normal));
                result.Add(new FlatVertex(b, normal));
                result.Add(new FlatVertex(c, normal));
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// Twice the area below which three corners count as lying on one line: the generated meshes'
    /// corners along a straight edge miss it by rounding, and keeping them would cut a face into slivers.
    /// </summary>
    private const float CollinearArea = 1e-6f;

    /// <summary>The corners of the convex outline around coplanar points, in order round the normal.</summary>
    private static List<Vector3> Outline(List<Vector3> points, Vector3 normal)
    {
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(normal, u);
        var sorted = points.OrderBy(p => Vector3.Dot(p, u)).ThenBy(p => Vector3.Dot(p, v)).ToList();
        // Monotone chain: the lower and the upper half of the outline.
        var hull = new List<Vector3>();
        foreach (var pass in (ReadOnlySpan<int>)[0, 1])
        {
            var start = hull.Count;
            var ordered = pass == 0 ? sorted : Enumerable.Reverse(sorted).ToList();
            foreach (var p in ordered)
            {
                while (hull.Count >= start + 2 && Turn(hull[^2], hull[^1], p, u, v) <= CollinearArea) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    private static float Turn(Vector3 a, Vector3 b, Vector3 c, Vector3 u, Vector3 v)
    {
        var (ax, ay) = (Vector3.Dot(b - a, u), Vector3.Dot(b - a, v));
        var (bx, by) = (Vector3.Dot(c - a, u), Vector3.Dot(c - a, v));
        return ax * by - ay * bx;
    }

    /// <summary>
    /// The same triangles with every corner stored once and named by index: corners that share a
    /// place and a face normal (the corners of one face) are the same vertex, so the GPU shades it once.
    /// </summary>
    public static (FlatVertex[] Vertices, ushort[] Indices) Index(FlatVertex[] triangles)
    {
        var vertices = new List<FlatVertex>();
        var seen = new Dictionary<FlatVertex, ushort>();
        var indices = new ushort[triangles.Length];
        for (var i = 0; i < triangles.Length; i++)
        {
            if (!seen.TryGetValue(triangles[i], out var index))
            {
                index = checked((ushort)vertices.Count);
                seen.Add(triangles[i], index);
                vertices.Add(triangles[i]);
            }
            indices[i] = index;
        }
        return (vertices.ToArray(), indices);
    }

    /// <summary>The triangles of a mesh the drawing library generated, placed by <paramref name="fix"/>.</summary>
    public static unsafe FlatVertex[] FromMesh(in Mesh mesh, in Matrix4x4 fix)
    {
        var positions = new Vector3[mesh.VertexCount];
        var source = (Vector3*)mesh.Vertices;
        for (var i = 0; i < positions.Length; i++) positions[i] = Vector3.Transform(source[i], fix);
        var indices = mesh.Indices == null ? ReadOnlySpan<ushort>.Empty : new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3);
        return FaceOutward(MergeFaces(Flatten(positions, indices)));
    }

    /// <summary>
    /// The triangles of a convex solid around the origin, each wound (and its normal turned) so that
    /// it faces away from the middle: seen from outside, every face winds counter-clockwise, which
    /// is what lets the GPU leave out the faces turned away from the eye. A flat shape through the
    /// origin (a plane) stays as it is.
    /// </summary>
    public static FlatVertex[] FaceOutward(FlatVertex[] triangles)
    {
        var result = (FlatVertex[])triangles.Clone();
        for (var i = 0; i + 2 < result.Length; i += 3)
        {
            var middle = (result[i].Position + result[i + 1].Position + result[i + 2].Position) / 3f;
            if (Vector3.Dot(result[i].Normal, middle) >= 0f) continue;
            var n = -result[i].Normal;
            (result[i], result[i + 1], result[i + 2]) = (result[i] with { Normal = n }, result[i + 2] with { Normal = n }, result[i + 1] with { Normal = n });
        }
        return result;
    }
}
