using System.Numerics;
using Pavo.Desktop.Rendering;
using Pavo.Engine;
using Raylib_cs;
using RaylibImage = Raylib_cs.Image;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// Draws what a world's <see cref="RenderRegistry"/> holds through one camera: every mesh
/// renderer, particle and decal becomes an instance of its mesh, so each kind of mesh is one
/// instanced draw whatever the number of objects and materials (the material's colour travels
/// with the instance). Renderers under a running <see cref="Animator"/> show its run cycle
/// (<see cref="RunPose"/>); a runner (<see cref="PrimitiveMesh.Runner"/>) is one instance, body
/// and head together. Spheres small on the screen (balls far away) are drawn with a coarse mesh.
/// A sphere whose material names a texture that the texture source knows is drawn wrapped in
/// it (<see cref="SphereTexture"/>), one instanced draw per texture. Lit by the first running
/// directional light. Needs an open window.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly PrimitiveMesh[] Kinds = Enum.GetValues<PrimitiveMesh>();

    private readonly InstancedLitShader _shader;
    private readonly InstancedMeshBatch[] _meshes;
    private readonly InstancedMeshBatch _discDecals;
    private readonly InstancedMeshBatch _squareDecals;
    private readonly InstancedMeshBatch _coarseSphere;
    private ScreenSize _lod;
    private readonly Func<string, TextureImage?>? _textureSource;
    private InstancedLitShader? _texturedShader;
    // By texture name, its sphere batch; null for a name the source does not know.
    private readonly Dictionary<string, InstancedMeshBatch?> _texturedSpheres = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _textures = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    // This frame's pose of each running animator (null when standing): a body and a head share one.
    private readonly Dictionary<Animator, Matrix4x4?> _poses = new(ReferenceEqualityComparer.Instance);

    public SceneDrawer(Func<string, TextureImage?>? textureSource = null)
    {
        _textureSource = textureSource;
        _shader = new InstancedLitShader();
        _meshes = new InstancedMeshBatch[Kinds.Length];
        foreach (var kind in Kinds)
            _meshes[(int)kind] = InstancedMeshBatch.FromMesh(EngineMeshes.For(kind), _shader);
        _discDecals = InstancedMeshBatch.FromMesh(FlatMeshes.Disc(), _shader, 16);
        _squareDecals = InstancedMeshBatch.FromMesh(FlatMeshes.Plane(1f), _shader, 16);
        _coarseSphere = InstancedMeshBatch.FromMesh(EngineMeshes.CoarseSphere(), _shader);
    }

    /// <summary>
    /// Draws one copy of every mesh once, to be cleared away before the picture is drawn, so
    /// that the GL driver readies each mesh's drawing before a scene first shows it: a software
    /// renderer compiles its shader code for each new kind of draw on first use (6-9 ms for the
    /// first cubes of a level). The textures named in <paramref name="textures"/> are put on the
    /// GPU and drawn the same way (the first head with its picture cost about 240 ms). Call inside a 3D pass.
    /// </summary>
    public void Prewarm(IReadOnlyList<string> textures)
    {
        var white = new RaylibColor(255, 255, 255, 255);
        var batches = _meshes.Append(_coarseSphere).Append(_discDecals).Append(_squareDecals)
            .Concat(textures.Select(TexturedSphere).OfType<InstancedMeshBatch>());
        foreach (var batch in batches)
        {
            batch.Clear();
            batch.Add(Matrix4x4.Identity, white);
            batch.Draw();
            batch.Clear();
        }
    }

    /// <summary>Instances drawn in the last frame, all meshes together.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>Draws the scene; call between <see cref="CameraSetup.Begin3D(in Matrix4x4, in Matrix4x4)"/> and its end.</summary>
    public void Draw(World world, Camera camera, int height)
    {
        var registry = RenderRegistry.Of(world);
        _lod = ScreenSize.Of(camera, height);
        Light(registry);
        Collect(registry);
        foreach (var batch in _meshes)
            batch.Draw();
        _coarseSphere.Draw();
        foreach (var batch in _texturedSpheres.Values)
            batch?.Draw();
        // Decals lie on surfaces: drawn last, and a hair above them, so they do not flicker.
        _discDecals.Draw();
        _squareDecals.Draw();
    }

    private Matrix4x4? PoseOf(Animator animator)
    {
        if (_poses.TryGetValue(animator, out var known))
            return known;
        float weight = animator.RunWeight;
        Matrix4x4? pose = weight > 0f ? RunPose.InWorld(animator.Transform.LocalToWorldMatrix, animator.RunCycle, weight) : null;
        _poses[animator] = pose;
        return pose;
    }

    private void Light(RenderRegistry registry)
    {
        foreach (var light in registry.Lights)
        {
            if (light.Type != LightType.Directional)
                continue;
            var c = light.Color;
            var colour = new Vector3(c.R, c.G, c.B) * MathF.Max(0f, light.Intensity);
            var direction = light.Direction;
            if (direction.LengthSquared() < 1e-12f)
                continue;
            SetLight(direction, colour, new Vector3(c.R, c.G, c.B) * Math.Clamp(light.Ambient, 0f, 1f));
            return;
        }
        // No light in the scene: a soft light from above and behind the usual camera.
        SetLight(new Vector3(-0.4f, -1f, 0.6f), new Vector3(0.85f, 0.85f, 0.8f), new Vector3(0.3f, 0.32f, 0.38f));
    }

    private void SetLight(Vector3 direction, Vector3 colour, Vector3 ambient)
    {
        _shader.SetLight(direction, colour, ambient);
        _texturedShader?.SetLight(direction, colour, ambient);
    }

    /// <summary>The batch of spheres wrapped in texture <paramref name="name"/>, made on first use; null when the texture is unknown.</summary>
    private unsafe InstancedMeshBatch? TexturedSphere(string name)
    {
        if (_texturedSpheres.TryGetValue(name, out var known))
            return known;
        InstancedMeshBatch? batch = null;
        var image = _textureSource?.Invoke(name);
        if (image is null)
            Log.Warning($"The texture '{name}' is not known; meshes with it show their colour only.");
        else
        {
            Texture2D texture;
            fixed (byte* pixels = image.Rgba)
            {
                var picture = new RaylibImage
                {
                    Data = pixels,
                    Width = image.Width,
                    Height = image.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(picture);
            }
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            _textures.Add(texture);
            if (_texturedShader is null)
            {
                _texturedShader = new InstancedLitShader(textured: true);
            }
            batch = InstancedMeshBatch.FromMesh(PrimitiveMeshes.TexturedSphere(0.5f), _texturedShader, 8);
            batch.Texture = texture;
        }
        _texturedSpheres[name] = batch;
        return batch;
    }

    /// <summary>Where a renderer of <paramref name="mesh"/> with <paramref name="material"/> goes when its material names a texture.</summary>
    private InstancedMeshBatch? TexturedTarget(PrimitiveMesh mesh, Engine.Material? material)
    {
        if (material is null || string.IsNullOrEmpty(material.Texture))
            return null;
        if (mesh != PrimitiveMesh.Sphere)
        {
            if (_warned.Add(material.Texture + "/" + mesh))
                Log.Warning($"The texture '{material.Texture}' is drawn on spheres only; {mesh} meshes with it show their colour.");
            return null;
        }
        return TexturedSphere(material.Texture);
    }

    private void Collect(RenderRegistry registry)
    {
        foreach (var batch in _meshes)
            batch.Clear();
        _discDecals.Clear();
        _squareDecals.Clear();
        _coarseSphere.Clear();
        foreach (var batch in _texturedSpheres.Values)
            batch?.Clear();
        _poses.Clear();

        bool animated = registry.Animators.Count > 0;
        var batches = registry.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var group = batches[b];
            var material = group.Material;
            RaylibColor colour = material is null ? RaylibColor.White : Colors.Surface(material.Color, material.EffectiveEmission);
            var target = _meshes[(int)group.Mesh];
            var textured = TexturedTarget(group.Mesh, material);
            var renderers = group.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                var world = renderer.Transform.LocalToWorldMatrix;
                if (animated && renderer.Animator is { } animator && PoseOf(animator) is { } pose)
                    world *= pose;
                if (textured is not null)
                    textured.Add(world, colour);
                else if (group.Mesh == PrimitiveMesh.Sphere && _lod.IsSmall(world))
                    _coarseSphere.Add(world, colour);
                else
                    target.Add(world, colour);
            }
        }

        var effects = registry.ParticleEffects;
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var target = effect.Mesh == PrimitiveMesh.Sphere ? _coarseSphere : _meshes[(int)effect.Mesh];
            foreach (ref readonly var p in effect.Particles)
                target.Add(Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position), Colors.ToRaylib(p.Color));
        }

        var decals = registry.Decals;
        for (int d = 0; d < decals.Count; d++)
        {
            var decal = decals[d];
            var lift = Matrix4x4.CreateTranslation(0f, 0.01f, 0f);
            var target = decal.Sprite is SpriteShapes.Circle or SpriteShapes.Ring ? _discDecals : _squareDecals;
            target.Add(lift * decal.WorldMatrix, Colors.ToRaylib(decal.DrawColor));
        }

        int count = _discDecals.Count + _squareDecals.Count + _coarseSphere.Count;
        foreach (var batch in _texturedSpheres.Values)
            count += batch?.Count ?? 0;
        foreach (var batch in _meshes)
            count += batch.Count;
        InstanceCount = count;
    }

    public void Dispose()
    {
        foreach (var batch in _meshes)
            batch.Dispose();
        _discDecals.Dispose();
        _squareDecals.Dispose();
        _coarseSphere.Dispose();
        foreach (var batch in _texturedSpheres.Values)
            batch?.Dispose();
        foreach (var texture in _textures)
            Raylib.UnloadTexture(texture);
        _texturedShader?.Dispose();
        _shader.Dispose();
    }
}
