using System.Numerics;

namespace Trellovan.Engine.Packages.Paths;

/// <summary>A walking path: its waypoints are the positions of its child objects, in order. Disable it by the component's enabled flag.</summary>
public sealed class WaypointPath : Component
{
    /// <summary>Waypoints in world space, refreshed from the children when asked.</summary>
    public Vector3 GetPoint(int i) => transform.GetChild(i).position;
    public int Count => transform.childCount;

    /// <summary>Adds a waypoint child at a world position.</summary>
    public WaypointPath Add(Vector3 worldPoint)
    {
        var p = new GameObject($"{gameObject.name}_wp{Count}", transform);
        p.transform.position = worldPoint;
        return this;
    }

    public float Length
    {
        get { float l = 0; for (int i = 1; i < Count; i++) l += Vector3.Distance(GetPoint(i - 1), GetPoint(i)); return l; }
    }
}

/// <summary>
/// Walks its figure along a path at walking pace, facing its way. With moveToPath the figure first walks from
/// where it stands to the path's first point. A disabled follower stands still.
/// </summary>
public sealed class PathFollower : Component
{
    public WaypointPath? path;
    public float speed = 1.4f;          // metres per second, a calm walk
    public float turnSpeed = 8f;
    public bool moveToPath;
    /// <summary>Hide the figure when it reaches the end (it has gone into the bus or the building).</summary>
    public bool hideAtEnd = true;
    public bool loop;
    public bool isMoving { get; private set; }
    public bool reachedEnd { get; private set; }
    public int waypointIndex { get; private set; }
    Vector3 startPoint;
    bool toStart;

    public void SetPath(WaypointPath p) { path = p; waypointIndex = 0; reachedEnd = false; }

    public void StartMove()
    {
        if (path == null || path.Count == 0) return;
        isMoving = true;
        reachedEnd = false;
        waypointIndex = 0;
        toStart = moveToPath;
        startPoint = transform.position;
        if (!moveToPath) transform.position = path.GetPoint(0);
    }

    public void Stop() => isMoving = false;

    protected override void Update()
    {
        if (!isMoving || path == null) return;
        if (path.Count == 0) { isMoving = false; return; }
        float step = speed * Time.deltaTime;
        while (step > 0 && isMoving)
        {
            var target = path.GetPoint(Math.Min(waypointIndex, path.Count - 1));
            var pos = transform.position;
            var flat = new Vector3(target.X - pos.X, 0, target.Z - pos.Z);
            float d = flat.Length();
            if (d > 1e-4f)
            {
                var want = MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI;
                float cur = transform.yaw;
                float delta = ((want - cur + 540f) % 360f) - 180f;
                transform.yaw = cur + delta * Math.Clamp(turnSpeed * Time.deltaTime, 0f, 1f);
            }
            if (d <= step)
            {
                transform.position = new Vector3(target.X, pos.Y, target.Z);
                step -= d;
                if (toStart) { toStart = false; continue; }
                waypointIndex++;
                if (waypointIndex >= path.Count)
                {
                    if (loop) waypointIndex = 0;
                    else
                    {
                        isMoving = false; reachedEnd = true;
                        if (hideAtEnd) gameObject.SetActive(false);
                    }
                }
            }
            else
            {
                transform.position = pos + flat / d * step;
                step = 0;
            }
        }
    }
}
