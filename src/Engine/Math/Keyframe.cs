namespace Pavo.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>. Tangents are slopes (value per second). An
/// infinite out-tangent on a key (or in-tangent on the next) holds the key's value until the
/// next key, for stepped curves.
/// </summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
