using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Narrows a row of buttons laid out for a wide window when the window is narrower (4:3 and the like):
/// places and widths shrink together about the middle, so the row keeps its order and stays on screen.
/// </summary>
public sealed class RowFit : Component
{
    /// <summary>Reference units kept free at each end of the row.</summary>
    public float margin = 12f;
    Widget[] row = Array.Empty<Widget>();
    Vector2[] restOffset = Array.Empty<Vector2>(), restSize = Array.Empty<Vector2>();
    float shown = 1f;

    public static RowFit On(GameObject page, params Widget[] row)
    {
        var fit = page.AddComponent<RowFit>();
        fit.row = row;
        fit.restOffset = row.Select(w => w.offset).ToArray();
        fit.restSize = row.Select(w => w.size).ToArray();
        return fit;
    }

    protected override void LateUpdate()
    {
        var host = World.Current.Host;
        if (host.ScreenWidth <= 0 || host.ScreenHeight <= 0) return;
        if (row.Length == 0) return;
        float width = host.ScreenWidth / World.Current.Ui.ScaleOf(row[0]);
        float half = 0;
        for (int i = 0; i < row.Length; i++) half = MathF.Max(half, MathF.Abs(restOffset[i].X) + restSize[i].X / 2);
        float k = half <= 0 ? 1f : MathF.Min(1f, (width / 2 - margin) / half);
        if (k == shown) return;
        shown = k;
        for (int i = 0; i < row.Length; i++)
        {
            row[i].offset = new Vector2(restOffset[i].X * k, restOffset[i].Y);
            row[i].size = new Vector2(restSize[i].X * k, restSize[i].Y);
        }
    }
}
