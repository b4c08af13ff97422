using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A coloured rectangle, optionally showing a named sprite and optionally filled only in part
/// (a bar that empties, a pie that runs out). With an alpha hit threshold above 0 the pointer
/// only hits pixels at least that opaque: the unfilled part never, a sprite's transparent
/// pixels never (when the sprite's alpha can be read, see <see cref="SpriteShapes"/>).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Name of the sprite to show, or empty for a plain rectangle.</summary>
    public string Sprite = "";

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>0..1: how much of a filled image shows.</summary>
    public float FillAmount = 1f;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;

    /// <summary>A radial fill runs clockwise from its origin.</summary>
    public bool FillClockwise = true;

    /// <summary>Least alpha a pixel needs to take a pointer hit; 0 makes the whole rectangle hit.</summary>
    public float AlphaHitTestMinimumThreshold;

    /// <summary>The fill amount as drawn: 1 for a simple image, else clamped to 0..1.</summary>
    public float VisibleFill => Type == ImageType.Filled ? GameMath.Clamp01(FillAmount) : 1f;

    /// <summary>Whether the pixels' alpha can be read for hit tests (a plain rectangle or a known shape).</summary>
    public bool IsAlphaReadable => Sprite.Length == 0 || SpriteShapes.CanRead(GameObject.World, Sprite);

    /// <summary>Whether a point given as a fraction of the rectangle (0,0 bottom-left) lies in the filled part.</summary>
    public bool IsFilledAt(Vector2 uv)
    {
        if (Type != ImageType.Filled)
            return true;
        float fill = GameMath.Clamp01(FillAmount);
        if (fill >= 1f)
            return true;
        if (fill <= 0f)
            return false;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                return FillOrigin == 1 ? uv.X >= 1f - fill : uv.X <= fill;
            case FillMethod.Vertical:
                return FillOrigin == 1 ? uv.Y >= 1f - fill : uv.Y <= fill;
            default:
                return RadialCovers(uv, fill);
        }
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (AlphaHitTestMinimumThreshold <= 0f)
            return true;
        var uv = RectTransform.Rect.Normalized(localPoint);
        if (!IsFilledAt(uv))
            return false;
        if (Sprite.Length == 0)
            return true;
        // A sprite whose pixels cannot be read counts as opaque, so the element stays usable.
        return !SpriteShapes.TryGetAlpha(GameObject.World, Sprite, uv, out float alpha) || alpha >= AlphaHitTestMinimumThreshold;
    }

    // Sweep from the origin's side, in the fill's direction, up to the point's angle (degrees, y up).
    private bool RadialCovers(Vector2 uv, float fill)
    {
        var d = uv - new Vector2(0.5f, 0.5f);
        if (d == Vector2.Zero)
            return true;
        float counterClockwiseFromRight = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        float clockwiseFromDown = GameMath.Repeat(-90f - counterClockwiseFromRight, 360f);
        float start = GameMath.Repeat(-90f * (FillOrigin & 3), 360f);
        float swept = FillClockwise
            ? GameMath.Repeat(clockwiseFromDown - start, 360f)
            : GameMath.Repeat(start - clockwiseFromDown, 360f);
        return swept <= fill * 360f;
    }
}
