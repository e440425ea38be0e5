using System.Numerics;

namespace Trellovan.Engine;

public enum MeshShape { Box, Cylinder, Sphere, Capsule, Plane, Custom }

/// <summary>Texture offsets by property name, as scrolling textures use them.</summary>
public sealed class Material
{
    public Texture? mainTexture;
    public Color color = Color.White;
    readonly Dictionary<string, Vector2> offsets = new();
    public void SetTextureOffset(string property, Vector2 offset) => offsets[property] = offset;
    public Vector2 GetTextureOffset(string property) => offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;
    public Vector2 mainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
}

/// <summary>Draws a primitive (unit size, scaled by the transform) or a custom mesh in a colour or with a texture.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;
    public Mesh? mesh;
    public Color color = Color.White;
    public Material material = new();
    /// <summary>Unlit parts glow: lamps, signal lights, screens.</summary>
    public bool emissive;
    /// <summary>Drawn after the scene, through whatever stands in front of it: a marker the player must see.</summary>
    public bool overlay;
    /// <summary>Lies under everything else (the ground): drawn after the other opaque meshes, so that what
    /// stands on it hides it before it is shaded.</summary>
    public bool underlay;
}

/// <summary>A camera; the highest priority among the active ones draws the frame.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 600f;
    public int priority;
    public Color background = Color.Hex("#9fd3ff");
    /// <summary>
    /// A mirror: this camera never draws the window; what it sees is drawn, flipped as a mirror shows it, into
    /// <see cref="mirrorFrame"/>'s rectangle at <see cref="mirrorResolution"/> of its pixels, renewed every
    /// <see cref="mirrorEvery"/> frames.
    /// </summary>
    public Widget? mirrorFrame;
    public float mirrorResolution = 0.5f;
    public int mirrorEvery = 2;
    public bool isMirror => mirrorFrame != null;

    /// <summary>The camera's view: from its place, along its forward, its up as up.</summary>
    public Matrix4x4 View()
    {
        var rot = transform.rotation;
        var eye = transform.position;
        return Matrix4x4.CreateLookAt(eye, eye + Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
    }

    /// <summary>The camera's projection for a picture of this width over height, with its clip distances as drawn.</summary>
    public Matrix4x4 Projection(float aspect)
    {
        float near = MathF.Max(0.01f, nearClip), far = MathF.Max(near + 0.1f, farClip);
        return Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 1f, 170f) * MathF.PI / 180f, aspect, near, far);
    }
}

/// <summary>The sun: light travels along the object's forward.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.5f, 0.6f);
}

/// <summary>A polyline through points in world space.</summary>
public sealed class LineRenderer : Component
{
    Vector3[] points = Array.Empty<Vector3>();
    public float width = 0.1f;
    public Color color = Color.White;
    public int positionCount
    {
        get => points.Length;
        set { if (value != points.Length) Array.Resize(ref points, Math.Max(0, value)); }
    }
    public void SetPosition(int index, Vector3 p) { if ((uint)index < (uint)points.Length) points[index] = p; }
    public Vector3 GetPosition(int index) => points[index];
    public ReadOnlySpan<Vector3> Points => points;
}

/// <summary>Plays named states; each state is a timed pose the game describes with a function of normalised time.</summary>
public sealed class Animator : Component
{
    sealed record State(float duration, Action<float> apply);
    readonly Dictionary<string, State> states = new();
    public string? currentState { get; private set; }
    public float stateTime { get; private set; }
    public int playCount { get; private set; }

    public void AddState(string name, float duration, Action<float> apply) => states[name] = new State(Math.Max(0.0001f, duration), apply);
    public bool HasState(string name) => states.ContainsKey(name);

    public void Play(string state)
    {
        currentState = state;
        stateTime = 0;
        playCount++;
        if (!states.ContainsKey(state)) World.Current.Log.Write($"animator on {gameObject.name} has no state {state}");
    }

    protected internal override void Update()
    {
        if (currentState == null || !states.TryGetValue(currentState, out var s)) return;
        if (stateTime > s.duration) return;
        stateTime += World.Current.Time.deltaTime;
        s.apply(Math.Clamp(stateTime / s.duration, 0f, 1f));
    }
}

/// <summary>A small burst or stream of coloured particles (smoke, sparks, confetti) simulated on the engine side.</summary>
public sealed class ParticleSystem : Component
{
    public struct Particle { public Vector3 pos, vel; public float age, life, size; public Color color; }
    public int maxParticles = 64;
    public float rate = 20f;            // per second while playing; 0 means a single burst on Play
    public int burst = 0;
    public float lifetime = 1.5f;
    public float speed = 1.5f;
    public float size = 0.35f;
    public float spread = 0.4f;
    public Vector3 gravity = new(0, 0.6f, 0);
    public Color startColor = new(0.35f, 0.35f, 0.35f, 0.8f);
    public Color endColor = new(0.6f, 0.6f, 0.6f, 0f);
    public bool loop = true;
    public bool isPlaying { get; private set; }
    public int playCount { get; private set; }
    Particle[] particles = Array.Empty<Particle>();
    int alive;
    float emitDebt;
    uint rng = 12345;

    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, alive);

    /// <summary>Makes the particle buffer now (a scene does it as it is built), so the first Play makes nothing.</summary>
    public void Reserve()
    {
        if (particles.Length != maxParticles) particles = new Particle[maxParticles];
    }

    public void Play()
    {
        Reserve();
        isPlaying = true;
        playCount++;
        for (int i = 0; i < burst; i++) Emit();
    }

    public void Stop() { isPlaying = false; }

    float Rand() { rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5; return (rng & 0xffffff) / (float)0xffffff; }

    void Emit()
    {
        if (alive >= particles.Length) return;
        var dir = new Vector3((Rand() - 0.5f) * 2 * spread, 1, (Rand() - 0.5f) * 2 * spread);
        particles[alive++] = new Particle { pos = transform.position, vel = Vector3.Normalize(dir) * speed * (0.6f + 0.8f * Rand()), life = lifetime * (0.7f + 0.6f * Rand()), size = size, color = startColor };
    }

    protected internal override void Update()
    {
        float dt = World.Current.Time.deltaTime;
        if (isPlaying && rate > 0)
        {
            emitDebt += rate * dt;
            while (emitDebt >= 1) { emitDebt -= 1; Emit(); }
            if (!loop && playCount > 0 && World.Current.Time.time > 0 && alive >= maxParticles) isPlaying = false;
        }
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.life) { particles[i] = particles[--alive]; continue; }
            p.vel += gravity * dt;
            p.pos += p.vel * dt;
            float t = p.age / p.life;
            p.color = Color.Lerp(startColor, endColor, t);
            p.size = size * (1 + t);
            i++;
        }
    }
}
