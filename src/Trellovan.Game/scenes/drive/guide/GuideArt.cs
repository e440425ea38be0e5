using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Builds the way-finding of the driving scene: the line on the road ahead (markers moved by
/// <see cref="RouteGuide"/>, handed to a <see cref="linerender_controller"/> by <see cref="lr_testing"/>) and
/// the small map in the top-left corner, below the coin and passenger pills, shown with the driving controls.
/// </summary>
public static class GuideArt
{
    public const int Markers = 16;

    public static RouteGuide Build(GameObject drivingControls)
    {
        var lineGo = new GameObject("route_line");
        var lr = lineGo.AddComponent<LineRenderer>();
        lr.width = 1.3f;
        lr.color = Color.Hex("#38d6ffd9");
        var controller = lineGo.AddComponent<linerender_controller>();
        var markers = new Transform[Markers];
        for (int i = 0; i < Markers; i++) markers[i] = new GameObject("route_marker_" + i, lineGo.transform).transform;
        var feed = lineGo.AddComponent<lr_testing>();
        feed.positions = markers;
        feed.line = controller;
        var guide = lineGo.AddComponent<RouteGuide>();
        guide.markers = markers;
        guide.line = lr;

        var frame = Image(drivingControls, "minimap", Anchor.TopLeft, new Vector2(36, 244), new Vector2(MiniMap.PixelsX, MiniMap.PixelsY));
        var map = frame.gameObject.AddComponent<MiniMap>();
        map.map = frame;
        map.guide = guide;
        map.nextMarker = Image(frame.gameObject, "minimap_next", Anchor.TopLeft, Vector2.Zero, new Vector2(26, 26), MiniMapArt.NextRing);
        map.busMarker = Image(frame.gameObject, "minimap_bus", Anchor.TopLeft, Vector2.Zero, new Vector2(50, 50), MiniMapArt.BusFrames[0]);
        foreach (var turned in MiniMapArt.BusFrames) World.Current.Render.Preload.Add(turned.texture);
        return guide;
    }
}
