/*
 * Keeps position, rotation and scale relative to the parent and derives world values by climbing
 * the parent chain. Setters of world values convert into the parent's space and end in the local
 * setters, which call Touch to raise version on this transform and its whole subtree. localToWorld
 * compares that version to tell whether its stored matrix still holds. SetParent also moves the
 * object to the new parent's scene and wakes or disables its tree when its effective activity
 * changes.
 */
using System.Numerics;

namespace Trellovan.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent, with ordered children.</summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    internal Transform? parentT;
    internal readonly List<Transform> children = new();
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    /// <summary>Bumped whenever this transform or one of its parents changes; physics reads it to notice teleports.</summary>
    internal int version;

    internal Transform(GameObject go) { gameObject = go; }

    public Transform? parent { get => parentT; set => SetParent(value, true); }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    /// <summary>
    /// A root answers 0, the same as a first child.
    /// </summary>
    public int GetSiblingIndex() => parentT?.children.IndexOf(this) ?? 0;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        // A loop in the parent chain would make Touch and the world getters recurse without end.
        for (var p = newParent; p != null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        // Read before the link changes, because both getters go through parentT.
        var wp = position; var wr = rotation;
        bool wasActive = gameObject.activeInHierarchy;
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        if (newParent != null && newParent.gameObject.scene != gameObject.scene) gameObject.world.MoveToScene(gameObject, newParent.gameObject.scene);
        // Scale is not converted: under a parent of scale 2, a child of local scale 1 becomes
        // twice as large.
        if (worldPositionStays) { position = wp; rotation = wr; }
        // Without a kept world pose no setter has run, so the subtree's versions must be raised
        // here.
        Touch();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive && gameObject.world.IsLive(gameObject))
        {
            if (nowActive) gameObject.world.ActivateTree(gameObject); else gameObject.world.DeactivateTree(gameObject, force: true);
        }
    }

    internal void Touch()
    {
        version++;
        foreach (var c in children) c.Touch();
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; Touch(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); Touch(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Touch(); } }

    public Vector3 position
    {
        get => parentT == null ? localPos : parentT.TransformPoint(localPos);
        set => localPosition = parentT == null ? value : parentT.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right factor turns first: a local yaw of 30 degrees under a parent yaw of 90 gives
        // 120.
        get => parentT == null ? localRot : Quaternion.Normalize(parentT.rotation * localRot);
        set => localRotation = parentT == null ? value : Quaternion.Inverse(parentT.rotation) * value;
    }

    /// <summary>Rotation about the vertical axis, in degrees.</summary>
    public float yaw
    {
        // Ranges from -180 to 180: facing +Z is 0, facing +X is 90. Setting it drops pitch and
        // roll.
        get { var f = forward; return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI; }
        set => rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, value * MathF.PI / 180f);
    }

    public Vector3 lossyScale => parentT == null ? localScl : parentT.lossyScale * localScl;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    /// <summary>
    /// With +Z forward and +Y up, the cross product of forward and up is -X.
    /// </summary>
    public Vector3 right => Vector3.Transform(-Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, turn, then shift: local X 1 with scale 2 and position X 5 gives 7.
        var p = Vector3.Transform(local * localScl, localRot) + localPos;
        return parentT == null ? p : parentT.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parentT == null ? world : parentT.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPos, Quaternion.Inverse(localRot));
        // Undoes TransformPoint in reverse order: X 7 less 5, over scale 2, is 1 again. An axis of
        // zero scale gives 0 instead of infinity.
        return new Vector3(Div(p.X, localScl.X), Div(p.Y, localScl.Y), Div(p.Z, localScl.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>World matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 localToWorld
    {
        get
        {
            // Worked out again only after this transform or a parent changed (each change bumps version down the tree).
            if (worldVersion == version && worldParent == parentT) return world;
            var m = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            world = parentT == null ? m : m * parentT.localToWorld;
            worldVersion = version; worldParent = parentT;
            return world;
        }
    }
    Matrix4x4 world;
    /// <summary>
    /// Versions start at 0, so -1 forces the first read to compute.
    /// </summary>
    int worldVersion = -1;
    Transform? worldParent;

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void LookAt(Vector3 target)
    {
        var d = target - position;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);
        float yawR = MathF.Atan2(d.X, d.Z);
        // A positive turn about X tips +Z downwards, hence the minus sign. The clamp stops a
        // rounding overshoot past 1 from giving NaN.
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        rotation = Quaternion.CreateFromYawPitchRoll(yawR, pitch, 0);
    }
}
