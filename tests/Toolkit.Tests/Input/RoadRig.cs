using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Input;

/// <summary>A runner with road movement on an empty road, driven frame by frame by scripted input.</summary>
public sealed class RoadRig : IDisposable
{
    public RoadRig(float fps = 60f, Action<PAVO_RoadMovement>? setup = null)
    {
        Host = new HeadlessHost(1f / fps);
        Host.Input.ScreenWidth = 960;
        var go = new GameObject("Runner");
        Movement = go.AddComponent<PAVO_RoadMovement>();
        Movement.Enable = true;
        Movement.SmoothMovement = false;
        Movement.RoadConstraints = new Vector2(-10f, 10f);
        setup?.Invoke(Movement);
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input => Host.Input;

    public PAVO_RoadMovement Movement { get; }

    public Vector3 Position => Movement.Transform.Position;

    /// <summary>Yaw in degrees, positive to the right, in (-180, 180].</summary>
    public float Yaw
    {
        get
        {
            float y = Movement.Transform.EulerAngles.Y;
            return y > 180f ? y - 360f : y;
        }
    }

    public float Dt => Host.FixedDeltaTime;

    /// <summary>Runs <paramref name="count"/> frames, calling <paramref name="beforeEach"/> before each.</summary>
    public RoadRig Frames(int count, Action<ScriptedInput>? beforeEach = null)
    {
        for (int i = 0; i < count; i++)
        {
            beforeEach?.Invoke(Input);
            Host.RunFrame();
        }
        return this;
    }

    /// <summary>Holds a key for a number of frames, then lets it go.</summary>
    public RoadRig Hold(int frames, params KeyCode[] keys)
    {
        foreach (var k in keys)
            Input.Hold(k);
        Frames(frames);
        foreach (var k in keys)
            Input.Release(k);
        return this;
    }

    /// <summary>A finger put down at x, then moved by <paramref name="pixelsPerFrame"/> for a number of frames, left down.</summary>
    public RoadRig TouchDrag(float startX, float pixelsPerFrame, int frames, int finger = 0)
    {
        float x = startX;
        Input.TouchDown(finger, new Vector2(x, 270));
        Frames(1);
        return Frames(frames, i =>
        {
            x += pixelsPerFrame;
            i.TouchMove(finger, new Vector2(x, 270));
        });
    }

    /// <summary>The primary button pressed at x, the pointer then moved each frame, the button left down.</summary>
    public RoadRig MouseDrag(float startX, float pixelsPerFrame, int frames)
    {
        Input.MousePosition = new Vector2(startX, 270);
        Input.MouseDown();
        Frames(1);
        return Frames(frames, i => i.MousePosition += new Vector2(pixelsPerFrame, 0));
    }

    public void Dispose() => Host.Dispose();
}
