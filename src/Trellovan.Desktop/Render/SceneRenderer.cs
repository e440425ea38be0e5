using Trellovan.Engine;

namespace Trellovan.Desktop.Render;

/// <summary>Draws the world: the 3D view from the active camera, then the canvases, then the GUI pass.</summary>
public sealed class SceneRenderer : IDisposable
{
    public SceneRenderer(Log log) { }
    /// <summary>Called between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world) { }
    public void Dispose() { }
}
