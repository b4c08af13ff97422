using System.Globalization;
using System.Numerics;
using Pavo.Desktop.Host;

namespace Pavo.Game.Tests.Window;

/// <summary>
/// The showcase scene in the real window, worked from outside as a player would: presses on
/// the button and the toggle, a drag of the slider's handle, F12 for a screenshot, a resize of the window, and
/// a stop by the system.
/// Positions are those of the panel in scenes/showcase.json at the window's first size
/// (960x540, where the panel's canvas scale is 1).
/// </summary>
[Collection(GameProcessCollection.Name)]
public class ShowcaseWindowTests
{
    // The button's centre, and the slider's track (x from 32 to 320 at y 159).
    private static readonly Vector2 Button = new(102, 89);

    // The toggle's box.
    private static readonly Vector2 Toggle = new(204, 89);

    // A point of the button left of its label, where it shows its own colour.
    private static readonly Vector2 ButtonFace = new(47, 89);
    private const float TrackLeft = 32f, TrackWidth = 288f, TrackY = 159f;

    [WindowFact]
    public void A_player_presses_the_button_drags_the_slider_and_takes_a_screenshot()
    {
        using var game = GameWindow.Start("--scene", "Showcase");
        var first = game.WaitForState(v => v.TryGetProperty("showcase.clicks", out _), "the panel's first state");
        Assert.Equal(0, first.GetProperty("values").GetProperty("showcase.clicks").GetInt32());

        // Each press is held for 50 ms: a press and release inside one frame would be lost.
        Click(game, Button);
        Click(game, Button);
        game.WaitForState(v => v.GetProperty("showcase.clicks").GetInt32() == 2, "two clicks of the button");

        // Grab the handle at the middle of the track and drag it to 90%.
        float from = TrackLeft + TrackWidth * 0.5f, to = TrackLeft + TrackWidth * 0.9f;
        game.Do("mousemove", "--window", game.WindowId, X(from), X(TrackY), "mousedown", "1", "sleep", "0.05",
            "mousemove", "--window", game.WindowId, X((from + to) / 2f), X(TrackY), "sleep", "0.05",
            "mousemove", "--window", game.WindowId, X(to), X(TrackY), "sleep", "0.05", "mouseup", "1");
        var dragged = game.WaitForState(v => MathF.Abs(v.GetProperty("showcase.speed").GetSingle() - 0.9f) < 0.02f, "the slider at 90%");
        Assert.Equal(2, dragged.GetProperty("values").GetProperty("showcase.clicks").GetInt32());

        // The toggle stops the runners, and a second press starts them again.
        Click(game, Toggle);
        game.WaitForState(v => !v.GetProperty("showcase.moving").GetBoolean(), "the toggle off");
        Click(game, Toggle);
        game.WaitForState(v => v.GetProperty("showcase.moving").GetBoolean(), "the toggle on again");

        // F12 saves a screenshot into the data folder.
        var screenshots = Path.Combine(game.DataFolder, "screenshots");
        game.Do("mousemove", "--window", game.WindowId, "480", "300", "keydown", "F12", "sleep", "0.05", "keyup", "F12");
        var shot = WaitForFile(screenshots, game, 1);
        AssertLooksLikeTheShowcase(shot);

        // The window resizes: the picture follows, and the panel scales with the screen
        // (960x540 to 1280x720 is 4/3), and its button still takes presses where it is drawn.
        game.Do("windowsize", game.WindowId, "1280", "720");
        game.WaitForState(v => true, "a frame after the resize", 2);
        var bigger = Button * (4f / 3f);
        Click(game, bigger);
        game.WaitForState(v => v.GetProperty("showcase.clicks").GetInt32() == 3, "a click on the button of the resized window");
        game.Do("mousemove", "--window", game.WindowId, "640", "400", "keydown", "F12", "sleep", "0.05", "keyup", "F12");
        var resized = WaitForFile(screenshots, game, 2);
        AssertOrangeAt(resized, 1280, 720, ButtonFace * (4f / 3f));

        Assert.Equal(0, game.Stop());
        // No sound card on a virtual screen: the game runs silent without a flood of driver messages.
        Assert.DoesNotContain("ALSA lib", game.Output);
        // The line written at exit keeps what the player did.
        var last = game.LastState()!.Value.GetProperty("values");
        Assert.Equal(3, last.GetProperty("showcase.clicks").GetInt32());
        Assert.InRange(last.GetProperty("showcase.speed").GetSingle(), 0.88f, 0.92f);
    }

    private static void Click(GameWindow game, Vector2 at) =>
        game.Do("mousemove", "--window", game.WindowId, X(at.X), X(at.Y), "mousedown", "1", "sleep", "0.05", "mouseup", "1", "sleep", "0.05");

    private static string X(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Waits for the <paramref name="count"/>-th screenshot in <paramref name="folder"/> and returns it.</summary>
    private static string WaitForFile(string folder, GameWindow game, int count)
    {
        for (int i = 0; i < 100; i++)
        {
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).ToArray() : [];
            if (files.Length >= count && new FileInfo(files[count - 1]).Length > 0)
            {
                // Let the writer finish the file.
                Thread.Sleep(200);
                return files[count - 1];
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"screenshot {count} never appeared in {folder}:\n{game.Output}");
    }

    private static void AssertOrangeAt(string path, int width, int height, Vector2 at)
    {
        var image = ScreenshotImage.Load(path);
        Assert.True(image.Width == width && image.Height == height, $"the screenshot is {image.Width}x{image.Height}, expected {width}x{height}");
        var c = image.At((int)at.X, (int)at.Y);
        Assert.True(IsOrange(c), $"the button is not orange at {at}: {c.R},{c.G},{c.B}");
    }

    private static bool IsOrange(PixelColor c) => c.R > 200 && c.G is > 100 and < 180 && c.B < 90;

    /// <summary>
    /// Not blank: many colours and no colour covering most of the picture; the button's orange at
    /// the button; the purple ball (at +x in the scene) in the right half, so x is not mirrored.
    /// </summary>
    private static void AssertLooksLikeTheShowcase(string path)
    {
        var image = ScreenshotImage.Load(path);
        Assert.True(image.Width == 960 && image.Height == 540, $"the screenshot is {image.Width}x{image.Height}, expected 960x540");
        var span = image.Pixels;
        var counts = new Dictionary<int, int>();
        int purpleLeft = 0, purpleRight = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var c = span[i];
            int key = c.R << 16 | c.G << 8 | c.B;
            counts[key] = counts.GetValueOrDefault(key) + 1;
            // The lit ball: blue and red well above green.
            if (c.B > c.G + 50 && c.R > c.G + 30)
            {
                if (i % image.Width < image.Width / 2)
                    purpleLeft++;
                else
                    purpleRight++;
            }
        }
        Assert.True(counts.Count > 200, $"only {counts.Count} colours: the picture looks blank");
        Assert.True(counts.Values.Max() < span.Length * 0.6, "one colour covers most of the picture");
        var button = image.At((int)ButtonFace.X, (int)ButtonFace.Y);
        Assert.True(IsOrange(button), $"the button is not orange where it should be: {button.R},{button.G},{button.B}");
        Assert.True(purpleRight > 200 && purpleRight > 10 * purpleLeft, $"the ball at +x should be on the right: {purpleLeft} purple pixels left, {purpleRight} right");
    }
}
