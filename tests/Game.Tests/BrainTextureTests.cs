using System.Numerics;
using Pavo.Desktop.Rendering;
using Pavo.Game.Art;

namespace Pavo.Game.Tests;

/// <summary>The head runner's brain picture, drawn in code: the face where the runner faces, folds all round, no seam.</summary>
public class BrainTextureTests
{
    private static readonly TextureImage Picture = BrainTexture.Draw(256, 128);

    private static (byte, byte, byte) At(float u, float v)
    {
        var (r, g, b, _) = Picture.Get(Math.Min(Picture.Width - 1, (int)(u * Picture.Width)), Math.Min(Picture.Height - 1, (int)(v * Picture.Height)));
        return (r, g, b);
    }

    private static bool IsFace((byte, byte, byte) c) => c == BrainTexture.EyeWhite || c == BrainTexture.Pupil || c == BrainTexture.Mouth;

    [Fact]
    public void The_eyes_and_grin_are_on_the_front_where_the_runner_faces_and_nowhere_else()
    {
        int faceTexels = 0;
        for (int y = 0; y < Picture.Height; y++)
        {
            for (int x = 0; x < Picture.Width; x++)
            {
                var (r, g, b, a) = Picture.Get(x, y);
                Assert.Equal(255, a);
                if (!IsFace((r, g, b)))
                    continue;
                faceTexels++;
                var d = SphereTexture.Direction((x + 0.5f) / Picture.Width, (y + 0.5f) / Picture.Height);
                Assert.True(d.Z > 0.4f, $"a face texel at {x},{y} looks {d}, not forward");
            }
        }
        Assert.True(faceTexels > 100, $"only {faceTexels} texels of face");
        // Eye whites either side of the middle of the front, a little above the equator.
        foreach (float side in new[] { -0.3f, 0.3f })
        {
            var eye = Vector3.Normalize(new Vector3(side, -0.05f, 0.95f));
            var seen = BrainTexture.ColourAt(Vector3.Normalize(eye + new Vector3(side * 0.4f, 0.1f, 0f)));
            Assert.Equal(BrainTexture.EyeWhite, seen);
        }
        // The back of the head, which the player sees while running, is brain.
        Assert.False(IsFace(At(0.25f, 0.5f)));
    }

    [Fact]
    public void The_folds_cover_the_back_and_the_top_is_split_and_the_wrap_has_no_seam()
    {
        int folds = 0, flesh = 0;
        for (float u = 0.05f; u < 0.45f; u += 0.01f)
        {
            for (float v = 0.2f; v < 0.8f; v += 0.01f)
            {
                if (At(u, v) == BrainTexture.Fold)
                    folds++;
                else
                    flesh++;
            }
        }
        Assert.InRange(folds / (float)(folds + flesh), 0.05f, 0.5f);
        // The split runs over the top from front to back.
        Assert.Equal(BrainTexture.Fold, BrainTexture.ColourAt(Vector3.Normalize(new Vector3(0f, 1f, -0.5f))));
        // The first and last columns meet on the left of the head: they are the same colours.
        int differ = 0;
        for (int y = 0; y < Picture.Height; y++)
        {
            var (r0, g0, b0, _) = Picture.Get(0, y);
            var (r1, g1, b1, _) = Picture.Get(Picture.Width - 1, y);
            if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 60)
                differ++;
        }
        Assert.True(differ <= Picture.Height / 10, $"{differ} rows change colour across the seam");
    }

    [Fact]
    public void The_game_knows_the_brain_picture_by_the_name_its_material_gives()
    {
        Assert.NotNull(GameTextures.Find(BrainTexture.Name));
        Assert.Null(GameTextures.Find("no such picture"));
        var material = File.ReadAllText(Path.Combine(ContentFilesTests.ContentRoot, "data", "materials", "brain_head.json"));
        Assert.Contains($"\"Texture\": \"{BrainTexture.Name}\"", material, StringComparison.Ordinal);
    }
}
