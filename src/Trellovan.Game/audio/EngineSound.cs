using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// The bus's engine hum: a looping clip whose pitch follows the engine speed. It starts the first time the
/// bus is released (the seat belt), idles while the bus waits at a station, and falls silent when the engine
/// is stopped and while the game is paused.
/// </summary>
public sealed class EngineSound : Component
{
    public AudioSource source = null!;
    public BusController? bus;
    public float idlePitch = 0.7f;
    public float topPitch = 1.8f;
    public float idleVolume = 0.3f;
    public float topVolume = 0.6f;
    /// <summary>Without a vehicle controller the body's speed (units per second) that counts as full revs.</summary>
    public float topSpeed = 16f;

    Rigidbody? body;
    bool released;
    float revs;

    protected override void Awake()
    {
        if (source == null)
        {
            source = gameObject.AddComponent<AudioSource>();
            source.clip = GameClips.Effect("engine");
            source.loop = true;
        }
        bus ??= GetComponent<BusController>();
        body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        body ??= bus?.rigid ?? GetComponent<Rigidbody>();
        if (body != null && !body.isKinematic) released = true;
        bool running = released && Time.timeScale > 0 && (bus == null ? body != null && !body.isKinematic : bus.engineRunning);
        if (!running)
        {
            if (source.isPlaying) source.Stop();
            revs = 0;
            return;
        }
        float target = bus != null ? bus.EngineRpm01 : Math.Clamp(body!.velocity.Length() / topSpeed, 0f, 1f);
        // Smoothed so that a bump against a wall does not make the note jump.
        revs += (target - revs) * Math.Clamp(Time.unscaledDeltaTime * 6f, 0f, 1f);
        float t = Math.Clamp(revs, 0f, 1f);
        source.pitch = idlePitch + (topPitch - idlePitch) * t;
        source.volume = idleVolume + (topVolume - idleVolume) * t;
        if (!source.isPlaying) source.Play();
    }
}
