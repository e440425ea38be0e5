namespace Trellovan.Engine;

/// <summary>The immediate GUI pass: components draw textures over pixel rectangles; the renderer paints them on top.</summary>
public sealed class Gui
{
    public readonly record struct Draw(Rect rect, Texture texture, Color tint);
    readonly List<Draw> draws = new();
    public IReadOnlyList<Draw> Draws => draws;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    internal void Begin(int w, int h) { draws.Clear(); ScreenWidth = w; ScreenHeight = h; }

    public void DrawTexture(Rect rect, Texture? tex) { if (tex != null) draws.Add(new Draw(rect, tex, Color.White)); }
    public void DrawTexture(Rect rect, Texture? tex, Color tint) { if (tex != null) draws.Add(new Draw(rect, tex, tint)); }
}
