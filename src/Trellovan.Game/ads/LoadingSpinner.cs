using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>Turns a radial image round and round in real time, so a waiting overlay looks alive even when paused.</summary>
public class LoadingSpinner : Component
{
    public float turnsPerSecond = 0.8f;
    Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image == null) return;
        float t = Time.unscaledTime * turnsPerSecond;
        image.fillAmount = t - MathF.Floor(t);
    }
}
