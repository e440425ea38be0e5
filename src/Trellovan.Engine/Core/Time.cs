namespace Trellovan.Engine;

/// <summary>Frame clock of one world: scaled and real time, the shared time scale, the frame count.</summary>
public sealed class FrameClock
{
    public const float FixedDeltaTime = 1f / 50f;
    float scale = 1f;

    /// <summary>Shared time scale: 0 pauses scaled time and physics, 0.1 is slow motion.</summary>
    public float timeScale { get => scale; set => scale = value < 0 || float.IsNaN(value) ? 0 : value; }
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public double time { get; private set; }
    /// <summary>Real seconds since start.</summary>
    public double unscaledTime { get; private set; }
    public double realtimeSinceStartup => unscaledTime;
    public int frameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        unscaledDeltaTime = unscaledDelta;
        deltaTime = unscaledDelta * scale;
        time += deltaTime;
        unscaledTime += unscaledDelta;
    }

    internal void EndFrame() => frameCount++;
}

/// <summary>Game-facing reads of the running world's clock.</summary>
public static class Time
{
    static FrameClock C => World.Current.Time;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => (float)C.time;
    public static float unscaledTime => (float)C.unscaledTime;
    public static float realtimeSinceStartup => (float)C.unscaledTime;
    public static int frameCount => C.frameCount;
    public const float fixedDeltaTime = FrameClock.FixedDeltaTime;
}
