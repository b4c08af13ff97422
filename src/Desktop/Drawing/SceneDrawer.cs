using System.Numerics;
using Pavo.Desktop.Rendering;
using Pavo.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// Draws what a world's <see cref="RenderRegistry"/> holds through one camera: every mesh
/// renderer, particle and decal becomes an instance of its mesh, so each kind of mesh is one
/// instanced draw whatever the number of objects and materials (the material's colour travels
/// with the instance). Renderers under a running <see cref="Animator"/> show its run cycle
/// (<see cref="RunPose"/>); a runner (<see cref="PrimitiveMesh.Runner"/>) is one instance, body
/// and head together. Spheres small on the screen (balls far away) are drawn with a coarse mesh. Lit by the first running directional light. Needs an open window.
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

    // This frame's pose of each running animator (null when standing): a body and a head share one.
    private readonly Dictionary<Animator, Matrix4x4?> _poses = new(ReferenceEqualityComparer.Instance);

    public SceneDrawer()
    {
        _shader = new InstancedLitShader();
        _meshes = new InstancedMeshBatch[Kinds.Length];
        foreach (var kind in Kinds)
            _meshes[(int)kind] = InstancedMeshBatch.FromMesh(EngineMeshes.For(kind), _shader);
        _discDecals = InstancedMeshBatch.FromMesh(FlatMeshes.Disc(), _shader, 16);
        _squareDecals = InstancedMeshBatch.FromMesh(FlatMeshes.Plane(1f), _shader, 16);
        _coarseSphere = InstancedMeshBatch.FromMesh(EngineMeshes.CoarseSphere(), _shader);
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
            _shader.SetLight(direction, colour, new Vector3(c.R, c.G, c.B) * Math.Clamp(light.Ambient, 0f, 1f));
            return;
        }
        // No light in the scene: a soft light from above and behind the usual camera.
        _shader.SetLight(new Vector3(-0.4f, -1f, 0.6f), new Vector3(0.85f, 0.85f, 0.8f), new Vector3(0.3f, 0.32f, 0.38f));
    }

    private void Collect(RenderRegistry registry)
    {
        foreach (var batch in _meshes)
            batch.Clear();
        _discDecals.Clear();
        _squareDecals.Clear();
        _coarseSphere.Clear();
        _poses.Clear();

        bool animated = registry.Animators.Count > 0;
        var batches = registry.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var group = batches[b];
            var material = group.Material;
            RaylibColor colour = material is null ? RaylibColor.White : Colors.Surface(material.Color, material.EffectiveEmission);
            var target = _meshes[(int)group.Mesh];
            var renderers = group.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                var world = renderer.Transform.LocalToWorldMatrix;
                if (animated && renderer.Animator is { } animator && PoseOf(animator) is { } pose)
                    world *= pose;
                if (group.Mesh == PrimitiveMesh.Sphere && _lod.IsSmall(world))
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
        _shader.Dispose();
    }
}
