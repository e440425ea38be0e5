namespace Trellovan.Engine;

/// <summary>A picture made by the game: RGBA pixels in memory, row 0 at the top. The renderer uploads it when its version changes.</summary>
public sealed class Texture
{
    public readonly string name;
    public readonly int width, height;
    public readonly uint[] pixels; // RGBA8, r in the low byte
    public int version { get; private set; }
    public bool smooth = true;
    public bool repeat;

    public Texture(string name, int width, int height)
    {
        this.name = name; this.width = width; this.height = height;
        pixels = new uint[width * height];
    }

    public void MarkChanged() => version++;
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
