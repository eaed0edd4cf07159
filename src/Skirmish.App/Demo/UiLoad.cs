/*
 * Fills a canvas of its own with count small elements, alternating coloured images and digit
 * labels so that both kinds of drawing are loaded.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.App.Demo;

/// <summary>Extra screen elements for measuring UI drawing: a grid of small tiles and numbers behind the demo's panels.</summary>
public static class UiLoad
{
    public static void Build(int count)
    {
        // Zero or less adds nothing, not even the canvas.
        if (count <= 0)
            return;
        var canvas = UiFactory.ScreenCanvas("UI Load", sortingOrder: -1);
        var root = canvas.rectTransform;
        const int columns = 30;
        for (int i = 0; i < count; i++)
        {
            // Fills rows of 30 from the bottom up: i = 31 gives column 1, row 1 and offset (444,
            // 114). As 30 is even, tiles and digits form alternating columns.
            int col = i % columns, row = i / columns;
            var offset = new Vector2(430 + col * 14, 100 + row * 14);
            if (i % 2 == 0)
            {
                var tile = UiFactory.CreateElement("Tile", root).AddComponent<Image>();
                tile.color = new Color(0.2f + 0.02f * col, 0.5f, 0.9f - 0.05f * row, 0.8f);
                UiFactory.Place(tile.rectTransform, TextAnchor.LowerLeft, offset, new Vector2(12, 12));
            }
            else
            {
                var label = UiFactory.Label(root, (i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture), 11, TextAnchor.MiddleCenter);
                UiFactory.Place(label.rectTransform, TextAnchor.LowerLeft, offset, new Vector2(12, 12));
            }
        }
    }
}
