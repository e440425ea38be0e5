using System.Numerics;
using Raylib_cs;

namespace Trellovan.Desktop.Render;

/// <summary>
/// Draws chosen stretches of a mesh's index list in one call, each from its own first vertex, with the uniforms
/// Raylib's DrawMesh sets (which always draws a whole mesh from its first index): the pieces of a square of the
/// city in view, without their faces turned away from the camera.
/// </summary>
static unsafe class PieceDraw
{
    const uint Triangles = 0x0004, UnsignedShort = 0x1403;
    static delegate* unmanaged<uint, int*, uint, void**, int, int*, void> multiDraw;
    static delegate* unmanaged<uint, int, uint, void*, int, void> drawOne;
    static bool looked;
    static uint lastShader;
    static Raylib_cs.Color lastTint;
    static Matrix4x4 lastModel, lastView, lastProjection;

    /// <summary>Something else drew with the shaders (and set their uniforms): the next piece sets them all again.</summary>
    public static void Forget() => lastShader = 0;

    /// <param name="vao">The vertex array holding the mesh's buffers.</param>
    /// <param name="transform">The model matrix in Raylib's layout, as DrawMesh takes it.</param>
    /// <param name="first">The first index of each stretch.</param>
    /// <param name="count">The indices in each stretch.</param>
    /// <param name="baseVertex">The vertex each stretch's index 0 names.</param>
    public static void Draw(uint vao, in Material material, in Matrix4x4 transform, ReadOnlySpan<int> first, ReadOnlySpan<int> count, ReadOnlySpan<int> baseVertex)
    {
        if (!looked)
        {
            looked = true;
            multiDraw = (delegate* unmanaged<uint, int*, uint, void**, int, int*, void>)GlInfo.Export("glMultiDrawElementsBaseVertex");
            drawOne = (delegate* unmanaged<uint, int, uint, void*, int, void>)GlInfo.Export("glDrawElementsBaseVertex");
        }
        var shader = material.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        var c = material.Maps[0].Color;
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        // Pieces one after another mostly share their shader, tint and matrices (the city stands where it was
        // built): then only the vertices change, and the GL is spared taking the same values again.
        bool same = shader.Id == lastShader && c.R == lastTint.R && c.G == lastTint.G && c.B == lastTint.B && c.A == lastTint.A
            && model == lastModel && view == lastView && projection == lastProjection;
        lastShader = shader.Id; lastTint = c; lastModel = model; lastView = view; lastProjection = projection;
        int loc;
        if (!same)
        {
            if ((loc = locs[(int)ShaderLocationIndex.ColorDiffuse]) != -1)
            {
                var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
            }
            if ((loc = locs[(int)ShaderLocationIndex.MatrixView]) != -1) Rlgl.SetUniformMatrix(loc, view);
            if ((loc = locs[(int)ShaderLocationIndex.MatrixProjection]) != -1) Rlgl.SetUniformMatrix(loc, projection);
            if ((loc = locs[(int)ShaderLocationIndex.MatrixModel]) != -1) Rlgl.SetUniformMatrix(loc, model);
            if ((loc = locs[(int)ShaderLocationIndex.MatrixNormal]) != -1) Rlgl.SetUniformMatrix(loc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        }
        var modelView = Raymath.MatrixMultiply(model, view);
        uint tex = material.Maps[0].Texture.Id;
        if (tex > 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex);
            int slot = 0;
            if ((loc = locs[(int)ShaderLocationIndex.MapAlbedo]) != -1) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(vao);
        if (!same && (loc = locs[(int)ShaderLocationIndex.MatrixMvp]) != -1) Rlgl.SetUniformMatrix(loc, Raymath.MatrixMultiply(modelView, projection));
        int n = first.Length;
        void** offsets = stackalloc void*[n];
        for (int i = 0; i < n; i++) offsets[i] = (void*)((nint)first[i] * sizeof(ushort));
        fixed (int* counts = count)
        fixed (int* bases = baseVertex)
        {
            if (multiDraw != null) multiDraw(Triangles, counts, UnsignedShort, offsets, n, bases);
            else if (drawOne != null) for (int i = 0; i < n; i++) drawOne(Triangles, counts[i], UnsignedShort, offsets[i], bases[i]);
        }
        if (tex > 0) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }
}
