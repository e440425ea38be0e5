using System.Numerics;

namespace Trellovan.Engine.Packages.Camera;

/// <summary>The stages a virtual camera runs each frame, in this order.</summary>
public enum CameraStage { Body, Aim, Noise, Finalize }

/// <summary>What a virtual camera has worked out so far in a frame.</summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawOrientation;
    public float FieldOfView;
}

/// <summary>Hooks into a virtual camera on the same object: called after each of its stages.</summary>
public abstract class CameraExtension : Component
{
    protected override void OnEnable() => GetComponent<VirtualCamera>()?.AddExtension(this);
    protected override void OnDisable() => GetComponent<VirtualCamera>()?.RemoveExtension(this);

    protected internal abstract void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime);
}

/// <summary>
/// A camera driven by a small pipeline: the body places it (at an offset from what it follows, orbiting if
/// asked, eased), the aim turns it toward what it looks at, the noise adds a gentle hand-held sway, and the
/// finalize stage hands the result to the object's transform and lens. Extensions run after every stage.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Transform? follow;
    public Transform? lookAt;
    /// <summary>Where the body sits relative to what it follows (turned by the orbit).</summary>
    public Vector3 followOffset = new(0, 6, -12);
    /// <summary>Degrees per second the body circles what it follows.</summary>
    public float orbitSpeed;
    /// <summary>Position easing per second; 0 or less places the body at once.</summary>
    public float damping = 4f;
    public Vector3 aimOffset = new(0, 1, 0);
    public float noiseAmplitude = 0.15f;
    public float noiseFrequency = 0.35f;
    public float fieldOfView = 55f;

    readonly List<CameraExtension> extensions = new();
    public CameraState State => state;
    CameraState state;
    float orbit, clock;
    bool placed;

    internal void AddExtension(CameraExtension e) { if (!extensions.Contains(e)) extensions.Add(e); }
    internal void RemoveExtension(CameraExtension e) => extensions.Remove(e);

    protected override void LateUpdate() => Step(Time.deltaTime);

    /// <summary>Runs the four stages once for a frame of dt seconds.</summary>
    public void Step(float dt)
    {
        clock += dt;
        state.FieldOfView = fieldOfView;
        Body(dt); After(CameraStage.Body, dt);
        Aim(); After(CameraStage.Aim, dt);
        Noise(); After(CameraStage.Noise, dt);
        After(CameraStage.Finalize, dt);
        transform.SetPositionAndRotation(state.RawPosition, state.RawOrientation);
        if (GetComponent<Trellovan.Engine.Camera>() is { } lens) lens.fieldOfView = state.FieldOfView;
    }

    void After(CameraStage stage, float dt)
    {
        for (int i = 0; i < extensions.Count; i++)
            if (extensions[i].enabled) extensions[i].PostPipelineStageCallback(this, stage, ref state, dt);
    }

    void Body(float dt)
    {
        if (follow == null) { if (!placed) { state.RawPosition = transform.position; placed = true; } return; }
        orbit += orbitSpeed * dt;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, orbit * MathF.PI / 180f);
        var want = follow.position + Vector3.Transform(followOffset, turn);
        if (!placed || damping <= 0) { state.RawPosition = want; placed = true; return; }
        state.RawPosition += (want - state.RawPosition) * Math.Clamp(damping * dt, 0f, 1f);
    }

    void Aim()
    {
        var at = lookAt != null ? lookAt.position + aimOffset : state.RawPosition + transform.forward;
        var dir = at - state.RawPosition;
        if (dir.LengthSquared() < 1e-8f) { state.RawOrientation = transform.rotation; return; }
        state.RawOrientation = LookRotation(Vector3.Normalize(dir));
    }

    void Noise()
    {
        if (noiseAmplitude <= 0) return;
        float t = clock * noiseFrequency * MathF.Tau;
        var sway = new Vector3(MathF.Sin(t) + 0.5f * MathF.Sin(2.3f * t), 0.6f * MathF.Sin(1.7f * t + 1f), 0) * noiseAmplitude;
        state.RawPosition += Vector3.Transform(sway, state.RawOrientation);
    }

    /// <summary>The turn that points +z along dir with +y kept up.</summary>
    public static Quaternion LookRotation(Vector3 dir)
    {
        float yaw = MathF.Atan2(dir.X, dir.Z);
        float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
