using System.Numerics;
using Raylib_cs;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// Draws many copies of one mesh in one call, each with its own world transform and colour.
/// Fill it every frame with <see cref="Clear"/> and <see cref="Add(in Matrix4x4, Color)"/>,
/// then <see cref="Draw"/> between <see cref="CameraSetup.Begin3D(in CameraView)"/> and
/// <see cref="CameraSetup.End3D"/>.
/// </summary>
/// <remarks>
/// Transforms go through Raylib's DrawMeshInstanced. Colours live in a buffer of our own,
/// attached once to the mesh's vertex array as a per-instance attribute (divisor 1) and
/// rewritten each frame; DrawMeshInstanced binds that vertex array, so the colours come
/// along. Because the attribute is part of the mesh's vertex array, the batch owns its mesh:
/// two batches must not share one.
/// </remarks>
public sealed class InstancedMeshBatch : IDisposable
{
    // GL_UNSIGNED_BYTE
    private const int UnsignedByte = 0x1401;

    private readonly InstancedLitShader _shader;
    private Mesh _mesh;
    private Matrix4x4[] _transforms;
    private Color[] _colors;
    private uint _colorBuffer;
    private int _colorBufferCapacity;
    private bool _disposed;

    /// <summary>Takes ownership of an uploaded <paramref name="mesh"/>.</summary>
    public InstancedMeshBatch(Mesh mesh, InstancedLitShader shader, int initialCapacity = 256)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (mesh.VaoId == 0)
            throw new ArgumentException("the mesh is not uploaded to the GPU", nameof(mesh));
        ArgumentOutOfRangeException.ThrowIfLessThan(initialCapacity, 1);
        _mesh = mesh;
        _shader = shader;
        _transforms = new Matrix4x4[initialCapacity];
        _colors = new Color[initialCapacity];
        AttachColorBuffer(initialCapacity);
    }

    /// <summary>Uploads <paramref name="data"/> and makes a batch of it.</summary>
    public static InstancedMeshBatch FromMesh(MeshData data, InstancedLitShader shader, int initialCapacity = 256) =>
        new(RaylibMeshes.Upload(data), shader, initialCapacity);

    public int Count { get; private set; }

    public int VertexCount => _mesh.VertexCount;

    public int TriangleCount => _mesh.TriangleCount;

    /// <summary>Tint applied to every instance (multiplied with its own colour).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The picture every instance shows, for a batch drawn with a textured shader; none leaves the material's own.</summary>
    public Texture2D? Texture { get; set; }

    public void Clear() => Count = 0;

    /// <summary>Adds one copy; <paramref name="world"/> is a System.Numerics world matrix.</summary>
    public void Add(in Matrix4x4 world, Color color)
    {
        if (Count == _transforms.Length)
            Grow();
        // Raylib reads matrices transposed relative to System.Numerics.
        _transforms[Count] = Matrix4x4.Transpose(world);
        _colors[Count] = color;
        Count++;
    }

    public void Add(Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public unsafe void Draw()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Count == 0)
            return;
        if (_colorBufferCapacity < _colors.Length)
            AttachColorBuffer(_colors.Length);

        fixed (Color* colors = _colors)
            Rlgl.UpdateVertexBuffer(_colorBuffer, colors, Count * sizeof(Color), 0);

        Material material = _shader.Material;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Tint;
        if (Texture is { } texture)
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        fixed (Matrix4x4* transforms = _transforms)
            Raylib.DrawMeshInstanced(_mesh, material, transforms, Count);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_colorBuffer != 0)
            Rlgl.UnloadVertexBuffer(_colorBuffer);
        Raylib.UnloadMesh(_mesh);
    }

    private void Grow()
    {
        int capacity = _transforms.Length * 2;
        Array.Resize(ref _transforms, capacity);
        Array.Resize(ref _colors, capacity);
    }

    private unsafe void AttachColorBuffer(int capacity)
    {
        if (_colorBuffer != 0)
            Rlgl.UnloadVertexBuffer(_colorBuffer);

        const uint location = InstancedLitShaderSource.ColorLocation;
        Rlgl.EnableVertexArray(_mesh.VaoId);
        _colorBuffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Color), true);
        Rlgl.SetVertexAttribute(location, 4, UnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        _colorBufferCapacity = capacity;
    }
}
