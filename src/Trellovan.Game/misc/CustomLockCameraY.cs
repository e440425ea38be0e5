using Trellovan.Engine.Packages.Camera;

namespace Trellovan.Game;

/// <summary>Holds the virtual camera it sits on at one world height, whatever its earlier stages worked out.</summary>
public sealed class CustomLockCameraY : CameraExtension
{
    public float m_YPosition = 10f;

    protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Finalize) state.RawPosition.Y = m_YPosition;
    }
}
