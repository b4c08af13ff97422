using Pavo.Engine;

namespace Pavo.Game.Level;

/// <summary>
/// Keeps the road in view in a window of any shape: the camera's vertical field of view
/// widens in a narrow or portrait window until the horizontal one is at least
/// <see cref="MinHorizontalFieldOfView"/>, so the crowd and both gates of a pair stay on
/// screen; a wide window keeps <see cref="FieldOfView"/>.
/// </summary>
public sealed class CameraFit : Behaviour
{
    public Camera? Camera;
    /// <summary>The vertical field of view of a landscape window, in degrees.</summary>
    public float FieldOfView = 55f;
    public float MinHorizontalFieldOfView = 62f;
    /// <summary>The widest vertical field of view it goes to, in degrees.</summary>
    public float MaxFieldOfView = 95f;

    /// <summary>The vertical field of view for a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public float FieldOfViewFor(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return FieldOfView;
        float aspect = (float)width / height;
        float halfH = MinHorizontalFieldOfView * 0.5f * (MathF.PI / 180f);
        float needed = 2f * MathF.Atan(MathF.Tan(halfH) / aspect) * (180f / MathF.PI);
        return Math.Clamp(needed, FieldOfView, Math.Max(MaxFieldOfView, FieldOfView));
    }

    protected override void LateUpdate()
    {
        if (Camera)
            Camera.FieldOfView = FieldOfViewFor(Input.ScreenWidth, Input.ScreenHeight);
    }
}
