using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>Slides a material's texture at a steady rate in scaled time (so it stops in a pause); switched off, the texture goes back.</summary>
public sealed class ScrollingUVs : Component
{
    public Vector2 defaulOffset = Vector2.Zero;
    public Material? material;
    public Vector2 uvAnimationRate = new(1f, 0f);
    public string textureName = "_DecalTex";
    public Vector2 uvOffset = Vector2.Zero;

    protected override void LateUpdate()
    {
        if (material == null) return;
        material.SetTextureOffset(textureName, uvOffset);
        uvOffset += uvAnimationRate * Time.deltaTime;
    }

    protected override void OnDisable() => material?.SetTextureOffset(textureName, defaulOffset);
}
