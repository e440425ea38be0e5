using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>Turns its object slowly about the vertical, in real time, so a shown bus keeps turning in any menu state.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 14f;
    float angle;

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
