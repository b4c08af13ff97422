namespace Pavo.Engine;

/// <summary>The built-in meshes, each one unit across, centred on the object (a plane is 10 by 10, lying flat; a quad faces -z; a runner stands on the origin).</summary>
public enum PrimitiveMesh
{
    Cube = 0,
    Sphere = 1,
    /// <summary>Two units tall, one across.</summary>
    Capsule = 2,
    /// <summary>Two units tall, one across.</summary>
    Cylinder = 3,
    Plane = 4,
    Quad = 5,
    /// <summary>A little figure about one unit tall standing on the object's origin: a body tinted by the material colour under a head in skin tone.</summary>
    Runner = 6,
}
