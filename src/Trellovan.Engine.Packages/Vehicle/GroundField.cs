using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>What the ground under a wheel is made of.</summary>
public enum Surface : byte { Road, Dirt, Grass, Mud, Water }

/// <summary>How a surface drives: grip scales the brakes and the cornering, drag slows the bus, topSpeed caps it (a share of its own).</summary>
public readonly record struct SurfaceFeel(float grip, float drag, float topSpeed);

/// <summary>
/// Ground that is not a flat street: a grid of heights and surfaces over a rectangle of x/z. The bus reads the
/// height under each wheel (it rides up and over bumps, tilts on slopes: the body height and tilt follow the
/// wheels while the physics stays in the ground plane) and how the surface under its wheels grips and drags.
/// Outside the grid the ground is flat road.
/// </summary>
public sealed class GroundField : Component
{
    public float x0, z0, cell = 1f;
    public int columns, rows;
    /// <summary>Heights at the grid's corners, row by row (columns + 1 by rows + 1).</summary>
    public float[] heights = Array.Empty<float>();
    /// <summary>The surface of each cell, row by row (columns by rows).</summary>
    public Surface[] surfaces = Array.Empty<Surface>();

    static readonly SurfaceFeel[] feels =
    {
        new(1f, 0f, 1f),          // road
        new(0.55f, 0.12f, 0.9f),  // dirt: brakes longer, runs wide in a bend
        new(0.5f, 0.25f, 0.8f),   // grass
        new(0.25f, 0.8f, 0.4f),   // mud: drags the bus down to a crawl
        new(0.45f, 0.6f, 0.45f),  // water at a ford
    };

    public static SurfaceFeel Feel(Surface s) => feels[(int)s];

    public void Allocate(float x0, float z0, float cell, int columns, int rows)
    {
        this.x0 = x0; this.z0 = z0; this.cell = cell; this.columns = columns; this.rows = rows;
        heights = new float[(columns + 1) * (rows + 1)];
        surfaces = new Surface[columns * rows];
    }

    /// <summary>The ground's height at a point (bilinear between the corners).</summary>
    public float Height(float x, float z)
    {
        if (columns == 0) return 0;
        float fx = (x - x0) / cell, fz = (z - z0) / cell;
        if (fx < 0 || fz < 0 || fx >= columns || fz >= rows) return 0;
        int i = (int)fx, j = (int)fz;
        float u = fx - i, w = fz - j;
        int s = columns + 1, k = j * s + i;
        float a = heights[k] + (heights[k + 1] - heights[k]) * u;
        float b = heights[k + s] + (heights[k + s + 1] - heights[k + s]) * u;
        return a + (b - a) * w;
    }

    public Surface SurfaceAt(float x, float z)
    {
        if (columns == 0) return Surface.Road;
        float fx = (x - x0) / cell, fz = (z - z0) / cell;
        if (fx < 0 || fz < 0 || fx >= columns || fz >= rows) return Surface.Road;
        return surfaces[(int)fz * columns + (int)fx];
    }

    public float Height(Vector3 p) => Height(p.X, p.Z);
    public Surface SurfaceAt(Vector3 p) => SurfaceAt(p.X, p.Z);
}
