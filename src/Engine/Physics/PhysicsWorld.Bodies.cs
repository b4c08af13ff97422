using System.Numerics;

namespace Pavo.Engine;

public sealed partial class PhysicsWorld
{
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    private void InitBodies()
    {
    }

    private void StepBodies(float deltaSeconds)
    {
    }

    private void RaiseCollisions()
    {
    }

    private void OnVolumeAdded(Volume v)
    {
    }

    private void OnVolumeRemoved(Volume v)
    {
    }

    private void OnAttachmentChanged(Volume v, RigidBody? old)
    {
    }

    private void OnIgnoreChanged(Volume a, Volume b)
    {
    }
}
