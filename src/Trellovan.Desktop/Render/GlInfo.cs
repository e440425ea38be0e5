using System.Runtime.InteropServices;

namespace Trellovan.Desktop.Render;

/// <summary>What the window's OpenGL context runs on, read from glGetString once the context exists.</summary>
static unsafe class GlInfo
{
    const uint GlRenderer = 0x1F01;
    static delegate* unmanaged<void> flush, finish;
    static bool flushLooked, finishLooked;

    /// <summary>glFinish: waits until the commands so far are done (for measuring a pass).</summary>
    public static void Finish()
    {
        if (!finishLooked)
        {
            finishLooked = true;
            finish = (delegate* unmanaged<void>)Export("glFinish");
        }
        if (finish != null) finish();
    }

    static delegate* unmanaged<uint, void> enable, disable;
    static bool enableLooked;

    /// <summary>Multisampling on or off for what is drawn next (a window opened without it has nothing to switch).</summary>
    public static void Multisample(bool on)
    {
        const uint GlMultisample = 0x809D;
        if (!enableLooked)
        {
            enableLooked = true;
            enable = (delegate* unmanaged<uint, void>)Export("glEnable");
            disable = (delegate* unmanaged<uint, void>)Export("glDisable");
        }
        if (on) { if (enable != null) enable(GlMultisample); }
        else if (disable != null) disable(GlMultisample);
    }

    static delegate* unmanaged<double, double, void> depthRange;
    static bool depthRangeLooked;

    /// <summary>glDepthRange: where in the depth buffer the view's near and far planes land.</summary>
    public static void DepthRange(double near, double far)
    {
        if (!depthRangeLooked)
        {
            depthRangeLooked = true;
            depthRange = (delegate* unmanaged<double, double, void>)Export("glDepthRange");
        }
        if (depthRange != null) depthRange(near, far);
    }

    static delegate* unmanaged<uint, void> clear;
    static bool clearLooked;

    /// <summary>
    /// Clears colour, depth and stencil together. A depth buffer shares its words with the stencil; cleared
    /// alone, a software renderer keeps the stencil bits by reading and masking every word, several times
    /// the cost of clearing the whole word (nothing here uses the stencil).
    /// </summary>
    public static void ClearAll(Raylib_cs.Color c)
    {
        const uint Colour = 0x4000, Depth = 0x100, Stencil = 0x400;
        if (!clearLooked)
        {
            clearLooked = true;
            clear = (delegate* unmanaged<uint, void>)Export("glClear");
        }
        if (clear == null) { Raylib_cs.Raylib.ClearBackground(c); return; }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        clear(Colour | Depth | Stencil);
    }

    /// <summary>glFlush: hands the commands so far to the driver without waiting for them.</summary>
    public static void Flush()
    {
        if (!flushLooked)
        {
            flushLooked = true;
            flush = (delegate* unmanaged<void>)Export("glFlush");
        }
        if (flush != null) flush();
    }

    /// <summary>
    /// Counts the fragments that pass the depth test between Begin and End: the pixels a pass actually paints
    /// (with early depth testing, those are the ones shaded). For measuring only; reading the count waits for the GL.
    /// </summary>
    public sealed class FragmentCounter
    {
        const uint SamplesPassed = 0x8914, QueryResult = 0x8866;
        readonly delegate* unmanaged<uint, uint, void> begin;
        readonly delegate* unmanaged<uint, void> end;
        readonly delegate* unmanaged<uint, uint, uint*, void> result;
        readonly uint id;
        public bool Valid => id != 0;

        public FragmentCounter()
        {
            var gen = (delegate* unmanaged<int, uint*, void>)Export("glGenQueries");
            begin = (delegate* unmanaged<uint, uint, void>)Export("glBeginQuery");
            end = (delegate* unmanaged<uint, void>)Export("glEndQuery");
            result = (delegate* unmanaged<uint, uint, uint*, void>)Export("glGetQueryObjectuiv");
            if (gen == null || begin == null || end == null || result == null) return;
            uint q = 0;
            gen(1, &q);
            id = q;
        }

        public void Begin() { if (Valid) begin(SamplesPassed, id); }
        public void End() { if (Valid) end(SamplesPassed); }

        public long Count()
        {
            if (!Valid) return 0;
            uint n = 0;
            result(id, QueryResult, &n);
            return n;
        }
    }

    public static nint Export(string symbol)
    {
        try
        {
            foreach (var name in LibraryNames())
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, symbol, out var fn)) return fn;
        }
        catch (Exception) { }
        return 0;
    }

    /// <summary>The GL_RENDERER string of the current context, or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        var fn = Export("glGetString");
        if (fn == 0) return "";
        var s = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>
    /// Mesa's CPU rasterisers. They shade every pixel on the processor, where 4x multisampling about
    /// doubles the cost of a frame of the city.
    /// </summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Whether the GL will surely be a CPU rasteriser, known before any window exists: Mesa told to use one, or
    /// a Linux machine with no GPU device at all (containers, CI, a virtual display on a server).
    /// </summary>
    public static bool SurelySoftware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        var driver = Environment.GetEnvironmentVariable("GALLIUM_DRIVER") ?? "";
        if (driver is "llvmpipe" or "softpipe") return true;
        try { return !Directory.Exists("/dev/dri") && !File.Exists("/dev/nvidiactl"); }
        catch (Exception) { return false; }
    }

    static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
    }
}

/// <summary>How pictures drawn smaller than their size are sampled.</summary>
static class Sampling
{
    const int MinFilter = 0x2801, LinearMipmapNearest = 0x2701;

    /// <summary>
    /// Mipmapped and smooth. A CPU rasteriser pays per pixel for blending two mip levels (trilinear): there the
    /// nearest level is sampled bilinearly, which for a still picture looks the same.
    /// </summary>
    public static void Smooth(ref Raylib_cs.Texture2D tex, bool software)
    {
        Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
        Raylib_cs.Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
        if (software) NearestMip(tex);
    }

    /// <summary>Samples the nearest mip level bilinearly (for a mipmapped texture already set to trilinear).</summary>
    public static void NearestMip(Raylib_cs.Texture2D tex)
    {
        if (tex.Mipmaps > 1) Raylib_cs.Rlgl.TextureParameters(tex.Id, MinFilter, LinearMipmapNearest);
    }
}
