using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>Hands its objects to a line when the scene starts, so the line runs through them from then on.</summary>
public sealed class lr_testing : Component
{
    // Scene data: the objects to connect, and the line to feed.
    public Transform[] positions = Array.Empty<Transform>();
    public linerender_controller? line;

    protected override void Start()
    {
        if (line != null) line.setupline(positions);
    }
}
