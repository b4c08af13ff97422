using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pavo.Engine;

/// <summary>A solid volume's shape as Jitter2 sees it: placed, turned and scaled in its body's frame.</summary>
internal sealed class VolumeBodyShape : TransformedShape
{
    public VolumeBodyShape(Volume volume, RigidBodyShape shape, in JVector translation, in JMatrix transform)
        : base(shape, translation, transform)
    {
        Volume = volume;
    }

    public Volume Volume { get; }
}
