using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pavo.Engine;

/// <summary>A solid volume's shape as Jitter2 sees it: placed, turned and scaled in its body's frame, and reshaped in place when its volume's size or pose changes.</summary>
internal sealed class VolumeBodyShape : TransformedShape
{
    public VolumeBodyShape(Volume volume, RigidBodyShape shape)
        : base(shape, JVector.Zero, JMatrix.Identity)
    {
        Volume = volume;
    }

    public Volume Volume { get; }
}
