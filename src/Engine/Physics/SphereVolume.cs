namespace Pavo.Engine;

/// <summary>A sphere volume around <see cref="Volume.Center"/>; its radius grows with the largest axis scale of the object.</summary>
public sealed class SphereVolume : Volume
{
    public float Radius = 0.5f;

    internal override System.Numerics.Vector3 ShapeSize => new(Radius, 0f, 0f);

    internal override VolumeShape ShapeAt(in System.Numerics.Matrix4x4 world) => VolumeShape.Sphere(world, Center, Radius);
}
