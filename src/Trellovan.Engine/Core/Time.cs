namespace Trellovan.Engine;

/// <summary>Frame clock of one world: scaled and real time, the shared time scale, the frame count.</summary>
public sealed class Time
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
