using System.Diagnostics;
using System.Numerics;
using Pavo.Desktop.Host;
using Pavo.Desktop.Rendering;
using Pavo.Engine;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// The draw point of the frame in a window: clears to the main camera's background, draws the
/// scene through the main camera, then world-space and overlay user interface, all moved by
/// the view shake, and presents the picture. A screenshot asked for is read back just before
/// the picture is shown. While the world's <see cref="DebugView"/> is on, its outlines and marks
/// go into the 3D pass and its panel over everything, and the drawing time goes to its profile.
/// </summary>
internal sealed class FrameDrawer : IFrameSystem, IDisposable
{
    private static readonly RaylibColor NoCameraBackground = new(24, 26, 32, 255);

    private readonly SceneDrawer _scene;
    private readonly TextPainter _text;
    private readonly UiDrawer _ui;
    private readonly DebugOverlay _debugOverlay;
    private DebugView? _debug;
    private readonly List<(string Path, Action<bool> Done)> _captures = new();

    private readonly FramePacer? _pacer;
    private bool _prewarmed;

    private readonly IReadOnlyList<string> _texturesAhead;

    public FrameDrawer(string fontPath, Func<string, TextureImage?>? textures = null, FramePacer? pacer = null, IReadOnlyList<string>? texturesAhead = null)
    {
        _pacer = pacer;
        _texturesAhead = texturesAhead ?? [];
        _scene = new SceneDrawer(textures);
        _text = new TextPainter(fontPath);
        _ui = new UiDrawer(_text);
        _debugOverlay = new DebugOverlay(_text.Font);
    }

    /// <summary>Instances of meshes drawn in the last frame.</summary>
    public int InstanceCount => _scene.InstanceCount;

    /// <summary>Milliseconds the last frame waited, after its picture was shown, for the next one to be due.</summary>
    public double LastWaitMilliseconds { get; private set; }

    /// <summary>Saves the next picture drawn as a PNG at <paramref name="path"/>; <paramref name="done"/> says whether it worked.</summary>
    public void Capture(string path, Action<bool> done) => _captures.Add((path, done));

    public void Run(World world)
    {
        var debug = _debug ??= DebugView.Of(world);
        bool debugOn = debug.Enabled;
        long started = debugOn ? Stopwatch.GetTimestamp() : 0;
        var shapes = debugOn ? debug.Gather() : null;
        int width = Math.Max(1, Raylib.GetScreenWidth());
        int height = Math.Max(1, Raylib.GetScreenHeight());
        var (sx, sy) = ViewShake.Of(world).Offset();
        var shake = new Vector2(sx, sy);

        Raylib.BeginDrawing();
        if (!_prewarmed)
        {
            // Once, before the first clear: every mesh drawn out of the player's sight.
            _prewarmed = true;
            CameraSetup.Begin3D(CameraView.LookAt(new Vector3(0f, 0f, -3f), Vector3.Zero, 60f), width, height);
            _scene.Prewarm(_texturesAhead);
            CameraSetup.End3D();
        }
        var camera = RenderRegistry.Of(world).MainCamera;
        if (camera is null)
        {
            // No main camera: the first one that draws, else nothing but the interface.
            var cameras = RenderRegistry.Of(world).CamerasInDrawingOrder;
            camera = cameras.Count > 0 ? cameras[0] : null;
        }
        Raylib.ClearBackground(camera is null ? NoCameraBackground : Colors.ToRaylib(camera.BackgroundColor.WithAlpha(1f)));
        if (camera is not null)
        {
            CameraSetup.Begin3D(CameraMatrices.View(camera), CameraMatrices.Projection(camera, width, height, shake));
            _scene.Draw(world, camera, height);
            _ui.DrawWorldSpace(world);
            if (shapes is not null)
                _debugOverlay.DrawWorld(world, shapes);
            CameraSetup.End3D();
        }
        _ui.DrawOverlay(world, shake);
        if (shapes is not null)
        {
            _debugOverlay.DrawPanel(world, debug, shapes);
            Rlgl.DrawRenderBatchActive();
            debug.Profile.RecordDraw((float)Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }

        if (_captures.Count > 0)
            SaveCaptures();
        Raylib.EndDrawing();
        LastWaitMilliseconds = _pacer?.Wait() ?? 0;
    }

    private void SaveCaptures()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        foreach (var (path, done) in _captures)
        {
            bool saved = false;
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                saved = image.Width > 0 && Raylib.ExportImage(image, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Screenshot not saved to {path}: {e.Message}");
            }
            done(saved);
        }
        _captures.Clear();
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _text.Dispose();
    }
}
