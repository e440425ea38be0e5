/*
 * Builds meshes from code: each shape method fills a fresh Builder with vertices and triangle
 * indices, then ends in Upload, which sends the arrays to the GPU and wraps them as a one-part
 * GpuMesh about the origin. Box and Plane are made from Face, Cylinder from a side wall and two
 * Caps, Sphere from rings of latitude. Triangles must run counter-clockwise seen from outside,
 * because SceneRenderer culls back faces. Nothing is kept between calls, so each call uploads a
 * new mesh.
 */
using System.Numerics;

namespace Trellovan.Desktop.Render;

/// <summary>
/// The unit shapes a MeshRenderer can name, built once: box (1 cube, centred), cylinder (radius 0.5,
/// height 1, centred), sphere (radius 0.5), capsule (radius 0.5, height 2, centred), plane (1x1 in XZ, up).
/// </summary>
static class Primitives
{
    sealed class Builder
    {
        public readonly List<Vector3> pos = new(), nrm = new();
        public readonly List<Vector2> uv = new();
        public readonly List<ushort> idx = new();
        public int Add(Vector3 p, Vector3 n, Vector2 t) { pos.Add(p); nrm.Add(n); uv.Add(t); return pos.Count - 1; }
        /// <summary>
        /// Indices are narrowed to 16 bits, so a shape must stay within 65536 vertices; beyond that
        /// the cast would wrap to a wrong vertex.
        /// </summary>
        public void Tri(int a, int b, int c) { idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c); }

        /// <summary>
        /// The radius must reach the farthest vertex from the origin: SceneRenderer scales it for
        /// its view and fog tests, and one too small would make the mesh vanish at the screen's
        /// edge.
        /// </summary>
        public GpuMesh Upload(float radius)
        {
            var white = new uint[pos.Count];
            Array.Fill(white, 0xffffffffu);
            var m = GpuUpload.Upload(pos.ToArray(), nrm.ToArray(), uv.ToArray(), white, idx.ToArray());
            return new GpuMesh { parts = new[] { m }, partCenter = new[] { Vector3.Zero }, partRadius = new[] { radius }, partBands = new[] { BandTriangles.All(m.TriangleCount) }, radius = radius };
        }
    }

    public static GpuMesh Box()
    {
        var b = new Builder();
        // Each face: normal n, and two in-plane axes u, v with u x v = n so the corners run counter-clockwise.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return b.Upload(MathF.Sqrt(3) / 2);
    }

    /// <summary>
    /// Adds four vertices of its own per face, so that neighbouring faces keep separate flat
    /// normals and a hard edge.
    /// </summary>
    static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v)
    {
        var c = n * 0.5f;
        int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new(0, 0));
        int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new(1, 0));
        int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new(1, 1));
        int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new(0, 1));
        b.Tri(i0, i1, i2); b.Tri(i0, i2, i3);
    }

    public static GpuMesh Plane()
    {
        var b = new Builder();
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        // Face puts the quad at +0.5 along the normal; the plane lies at y = 0.
        for (int i = 0; i < b.pos.Count; i++) b.pos[i] -= new Vector3(0, 0.5f, 0);
        return b.Upload(MathF.Sqrt(0.5f));
    }

    public static GpuMesh Cylinder(int sides = 24)
    {
        var b = new Builder();
        // Runs to s == sides inclusive: the last pair lies on the first but carries u = 1 instead
        // of 0, so the texture does not run backwards across the seam.
        for (int s = 0; s <= sides; s++)
        {
            float a = s * MathF.Tau / sides;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Add(d * 0.5f + new Vector3(0, -0.5f, 0), d, new(s / (float)sides, 0));
            b.Add(d * 0.5f + new Vector3(0, 0.5f, 0), d, new(s / (float)sides, 1));
        }
        for (int s = 0; s < sides; s++)
        {
            int i = s * 2;
            b.Tri(i, i + 2, i + 3); b.Tri(i, i + 3, i + 1);
        }
        Cap(b, sides, 0.5f, Vector3.UnitY);
        Cap(b, sides, -0.5f, -Vector3.UnitY);
        return b.Upload(MathF.Sqrt(0.5f));
    }

    static void Cap(Builder b, int sides, float y, Vector3 n)
    {
        int c = b.Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.pos.Count;
        for (int s = 0; s < sides; s++)
        {
            float a = s * MathF.Tau / sides;
            b.Add(new Vector3(MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f), n, new(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
        }
        for (int s = 0; s < sides; s++)
        {
            // The rim wraps to its first vertex; its texture coordinates are a flat disc, so no
            // seam copy is needed.
            int i = first + s, j = first + (s + 1) % sides;
            if (n.Y > 0) b.Tri(c, i, j); else b.Tri(c, j, i);
        }
    }

    /// <summary>A sphere of radius 0.5 whose upper half is lifted by halfGap and lower half dropped by it (a capsule when halfGap is 0.5).</summary>
    public static GpuMesh Sphere(float halfGap = 0, int slices = 24, int stacks = 16)
    {
        var b = new Builder();
        int rings = stacks + 1 + (halfGap > 0 ? 1 : 0);
        int ring = 0;
        for (int st = 0; st <= stacks; st++)
        {
            // With a gap the equator ring appears twice: once for each half.
            int copies = halfGap > 0 && st == stacks / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++, ring++)
            {
                float lat = MathF.PI / 2 - st * MathF.PI / stacks;
                // The equator's first copy goes up and its second down, and the strip joining them
                // is the capsule's straight wall, 2 * halfGap tall. This needs an even stacks, so
                // that ring stacks / 2 lies at latitude 0.
                float lift = halfGap > 0 ? (st < stacks / 2 || (st == stacks / 2 && copy == 0) ? halfGap : -halfGap) : 0;
                for (int sl = 0; sl <= slices; sl++)
                {
                    float lon = sl * MathF.Tau / slices;
                    var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                    b.Add(d * 0.5f + new Vector3(0, lift, 0), d, new(sl / (float)slices, 1 - ring / (float)(rings - 1)));
                }
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings - 1; r++)
            for (int sl = 0; sl < slices; sl++)
            {
                int a = r * row + sl, c = (r + 1) * row + sl;
                // At the poles one triangle of each pair has no area, as a whole ring shares one
                // point there.
                b.Tri(a, c, c + 1); b.Tri(a, c + 1, a + 1);
            }
        return b.Upload(0.5f + halfGap);
    }
}
