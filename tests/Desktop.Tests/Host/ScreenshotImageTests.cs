/*
 * Checks ScreenshotImage.Load against real files in the temp folder: a small PNG exported by
 * Raylib must come back pixel for pixel, and a missing or undecodable file must throw. Each path
 * holds a fresh GUID, so parallel runs don't collide.
 */
using Pavo.Desktop.Host;
using Raylib_cs;

namespace Pavo.Desktop.Tests.Host;

public class ScreenshotImageTests
{
    [Fact]
    public void Reads_back_the_pixels_of_a_saved_picture_row_by_row_from_the_top()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pavo-shot-{Guid.NewGuid():N}.png");
        var image = Raylib.GenImageColor(4, 3, new Color(10, 20, 30, 255));
        try
        {
            // Marking two opposite corners, top right and bottom left, makes a flipped or
            // transposed picture fail.
            Raylib.ImageDrawPixel(ref image, 3, 0, new Color(200, 100, 50, 255));
            Raylib.ImageDrawPixel(ref image, 0, 2, new Color(1, 2, 3, 255));
            Assert.True(Raylib.ExportImage(image, path));
            var shot = ScreenshotImage.Load(path);
            Assert.Equal((4, 3), (shot.Width, shot.Height));
            Assert.Equal(new PixelColor(200, 100, 50, 255), shot.At(3, 0));
            // Row 2 times width 4 plus column 0 is index 8 in the flat array.
            Assert.Equal(new PixelColor(1, 2, 3, 255), shot.Pixels[2 * 4]);
            Assert.Equal(new PixelColor(10, 20, 30, 255), shot.At(1, 1));
            // Column 4 is one past the end; unchecked, it would land on index 4, the first pixel
            // of row 1.
            Assert.Throws<ArgumentOutOfRangeException>(() => shot.At(4, 0));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_or_unreadable_file_is_an_error_not_an_empty_picture()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pavo-shot-{Guid.NewGuid():N}.png");
        Assert.Throws<FileNotFoundException>(() => ScreenshotImage.Load(path));
        File.WriteAllText(path, "not a picture");
        try
        {
            Assert.Throws<InvalidDataException>(() => ScreenshotImage.Load(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
