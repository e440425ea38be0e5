using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// Keeps the line drawn by its object's line renderer running through a list of objects, point i at object
/// i, re-read every frame so the line follows them as they move. Until it is given a list it draws nothing.
/// </summary>
public sealed class linerender_controller : Component
{
    LineRenderer? lr;
    Transform[] positions = Array.Empty<Transform>();

    protected override void Awake() => lr = GetComponent<LineRenderer>();

    /// <summary>One point per object, in the order given.</summary>
    public void setupline(Transform[] positions)
    {
        this.positions = positions ?? Array.Empty<Transform>();
        if (lr != null) lr.positionCount = this.positions.Length;
    }

    protected override void Update()
    {
        if (lr == null) return;
        for (int i = 0; i < positions.Length; i++)
            if (positions[i] != null) lr.SetPosition(i, positions[i].position);
    }
}
