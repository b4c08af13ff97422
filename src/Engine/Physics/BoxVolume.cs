using System.Numerics;

namespace Pavo.Engine;

/// <summary>A box volume: <see cref="Size"/> along the object's local axes around <see cref="Volume.Center"/>.</summary>
public sealed class BoxVolume : Volume
{
    /// <summary>Full edge lengths in the object's local space (scaled, rotated and sheared by its transform).</summary>
    public Vector3 Size = Vector3.One;

    internal override Vector3 ShapeSize => Size;

    internal override VolumeShape ShapeAt(in Matrix4x4 world) => VolumeShape.Box(world, Center, Size);
}
