/*
 * Builds a canvas, a coloured strip and a text label once in the constructor, leaves them hidden,
 * and then only switches their root on and off. Show wraps the message before revealing the strip,
 * and Hide keeps the objects for the next failure. LiveReload creates the banner on its first
 * refused reload and reuses it.
 */
using System.Numerics;
using Pavo.Engine;

namespace Pavo.Game;

/// <summary>A strip across the top of the window that shows why a content reload was refused; it survives scene loads.</summary>
internal sealed class ReloadBanner
{
    private readonly GameObject _root;
    private readonly Text _text;

    public ReloadBanner(World world)
    {
        // The GameObject constructors below take no world, so the target world has to be current
        // before the first is built.
        world.MakeCurrent();
        _root = new GameObject("ReloadBanner");
        GameObject.DontDestroyOnLoad(_root);
        var canvas = _root.AddComponent<Canvas>();
        canvas.SortingOrder = 1000;
        canvas.ScaleWithScreenSize = true;

        var strip = new GameObject("ReloadBannerStrip");
        strip.Transform.SetParent(_root.Transform, false);
        var rect = strip.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the full width but meet at the top edge, so -20 leaves 10 units free on
        // each side while 130 is the strip's height.
        rect.SizeDelta = new Vector2(-20f, 130f);
        rect.AnchoredPosition = new Vector2(0f, -10f);
        var back = strip.AddComponent<Image>();
        back.Color = new Color(0.55f, 0.08f, 0.08f, 0.92f);
        back.RaycastTarget = false;

        var label = new GameObject("ReloadBannerText");
        label.Transform.SetParent(strip.Transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = new Vector2(-24f, -12f);
        _text = label.AddComponent<Text>();
        _text.FontSize = 17f;
        _text.Color = Color.White;
        _text.Alignment = TextAnchor.MiddleLeft;
        _text.RaycastTarget = false;
        _root.SetActive(false);
    }

    public void Show(string message)
    {
        // Five lines at font size 17 take 85 units before line spacing, within the label's 130 -
        // 12 = 118.
        _text.Value = Wrap(message, 100, 5);
        _root.SetActive(true);
    }

    /// <summary>The message in lines of at most <paramref name="width"/> characters, broken at spaces; past <paramref name="lines"/> lines it is cut (the console has it all).</summary>
    internal static string Wrap(string message, int width, int lines)
    {
        var result = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                // The 1 counts the joining space: at width 10, "hello" and "world" need 11, so the
                // line breaks. An empty line is not flushed, so a long first word leaves no blank
                // row.
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    result.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0)
                    line.Append(' ');
                // A word longer than the width keeps only its first characters; the rest is
                // dropped, not carried to the next line.
                line.Append(word.Length > width ? word[..width] : word);
            }
            result.Add(line.ToString());
        }
        if (result.Count > lines)
        {
            // Needs lines to be at least 1, because the mark is then added to the last line kept.
            result.RemoveRange(lines, result.Count - lines);
            result[^1] += " …";
        }
        return string.Join('\n', result);
    }

    public void Hide() => _root.SetActive(false);
}
