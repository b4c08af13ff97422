using System.Numerics;
using Pavo.Desktop.Rendering;
using Raylib_cs;

namespace Pavo.Bench.Rendering;

/// <summary>
/// Draws one reference frame and saves it as a PNG, to check by eye what the desktop layer
/// draws: a red cube at +x and a blue one at -x (red must be on the right), a green cube
/// ahead at +z, a row of lit instanced runners with a colour each, labels placed with
/// <see cref="ViewMath.WorldToScreen"/>, and text with the signs the gates use.
/// Usage: raylib-smoke [output.png]
/// </summary>
public sealed class RaylibSmoke : IBenchmark
{
    public string Name => "raylib-smoke";

    public string Description => "draws one reference frame (axes, lit instances, text) and saves it as a PNG";

    private const int Width = 960;
    private const int Height = 540;

    public int Run(string[] args)
    {
        if (args.Length > 1)
        {
            Console.Error.WriteLine("usage: raylib-smoke [output.png]");
            return 2;
        }
        string path = Path.GetFullPath(args.Length == 1 ? args[0] : "raylib-smoke.png");
        if (!BenchWindow.TryOpen(Width, Height, "raylib-smoke"))
            return 1;
        try
        {
            Console.WriteLine($"GL renderer: {GlInfo.Renderer}");
            using var shader = new InstancedLitShader();
            using var bodies = InstancedMeshBatch.FromMesh(PrimitiveMeshes.Capsule(0.25f, 1f), shader, initialCapacity: 2);
            using var heads = InstancedMeshBatch.FromMesh(PrimitiveMeshes.Sphere(0.22f), shader, initialCapacity: 2);
            Color[] colors = [Color.Red, Color.Orange, Color.Yellow, Color.Green, Color.SkyBlue, Color.Blue, Color.Purple];
            for (int i = 0; i < colors.Length; i++)
            {
                // Left to right in the world, so the colours must read red..purple left to right on screen.
                float x = -3f + i;
                float yaw = i * 0.4f;
                bodies.Add(new Vector3(x, 0.5f, 6f), Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f), new Vector3(1f, 1f, 1f + i * 0.15f), colors[i]);
                heads.Add(Matrix4x4.CreateTranslation(x, 1.25f, 6f), new Color(255, 220, 185, 255));
            }

            Font font = BenchWindow.LoadFont(32);
            var camera = CameraView.LookAt(new Vector3(0f, 4f, -4f), new Vector3(0f, 0.5f, 6f), 50f);
            var viewProjection = ViewMath.ViewProjection(camera, (float)Width / Height);

            // A few frames first: some drivers show the first frame before it is complete.
            Image image = default;
            for (int frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(135, 190, 235, 255));
                CameraSetup.Begin3D(camera, Width, Height);
                Raylib.DrawPlane(new Vector3(0f, 0f, 10f), new Vector2(12f, 30f), new Color(120, 120, 128, 255));
                Raylib.DrawCube(new Vector3(2.5f, 0.5f, 3f), 1f, 1f, 1f, Color.Red);
                Raylib.DrawCube(new Vector3(-2.5f, 0.5f, 3f), 1f, 1f, 1f, Color.Blue);
                Raylib.DrawCube(new Vector3(0f, 0.5f, 14f), 1f, 1f, 1f, Color.Green);
                bodies.Draw();
                heads.Draw();
                CameraSetup.End3D();

                Label(font, "+x", new Vector3(2.5f, 1.4f, 3f), viewProjection);
                Label(font, "-x", new Vector3(-2.5f, 1.4f, 3f), viewProjection);
                Label(font, "+z", new Vector3(0f, 1.4f, 14f), viewProjection);
                Raylib.DrawTextEx(font, "÷3  ×2  +10  −5  …  Ää Éé Ññ Øø ß", new Vector2(16f, 12f), 32f, 0f, Color.Black);
                if (frame == 2)
                {
                    Rlgl.DrawRenderBatchActive();
                    image = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            bool saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(font);
            if (!saved)
            {
                Console.Error.WriteLine($"raylib-smoke: could not save {path}");
                return 1;
            }
            Console.WriteLine($"raylib-smoke: saved {path}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Label(Font font, string text, Vector3 world, in Matrix4x4 viewProjection)
    {
        if (!ViewMath.WorldToScreen(world, viewProjection, Width, Height, out Vector2 screen))
            return;
        Vector2 size = Raylib.MeasureTextEx(font, text, 32f, 0f);
        Raylib.DrawTextEx(font, text, screen - new Vector2(size.X / 2f, size.Y), 32f, 0f, Color.White);
    }
}
