namespace Trellovan.Engine;

/// <summary>A picture made by the game: RGBA pixels in memory, row 0 at the top. The renderer uploads it when its version changes.</summary>
public sealed class Texture
{
    public readonly string name;
    public readonly int width, height;
    /// <summary>RGBA8, r in the low byte; empty once let go (see <see cref="keepPixels"/>).</summary>
    public uint[] pixels { get; private set; }
    public int version { get; private set; }
    public bool smooth = true;
    public bool repeat;
    /// <summary>
    /// False for a picture that is painted once and never read or painted again (the caches of finished
    /// pictures say so): the window then lets go of its pixels once they are on the GPU. Headless runs and
    /// tests keep every picture's pixels.
    /// </summary>
    public bool keepPixels = true;

    public Texture(string name, int width, int height)
    {
        this.name = name; this.width = width; this.height = height;
        pixels = new uint[width * height];
    }

    public void MarkChanged() => version++;

    /// <summary>Frees the pixels of a picture that does not keep them (the renderer holds its own copy).</summary>
    public void ReleasePixels() { if (!keepPixels) pixels = Array.Empty<uint>(); }
    public override string ToString() => name;
}

/// <summary>A sprite is a texture shown on an image; kept as its own name for readability of scene code.</summary>
public sealed class Sprite
{
    public readonly Texture texture;
    public readonly string name;
    public Sprite(Texture texture, string? name = null) { this.texture = texture; this.name = name ?? texture.name; }
    public override string ToString() => name;
}
