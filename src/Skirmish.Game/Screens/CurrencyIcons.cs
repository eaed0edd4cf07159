/*
 * Paints two 64 by 64 currency pictures pixel by pixel and files them in ItemIcons under GOLD and
 * GEM. Register draws a picture just when Find returns null for its id, so one that is already
 * filed is kept. Coin and Gem return a new texture per call, and Apply follows the last SetPixel.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Screens;

/// <summary>Draws the coin and gem pictures once and files them under the currency ids.</summary>
public static class CurrencyIcons
{
    public const int Size = 64;

    public static void Register()
    {
        if (ItemIcons.Find("GOLD") == null)
            ItemIcons.Set("GOLD", Coin());
        if (ItemIcons.Find("GEM") == null)
            ItemIcons.Set("GEM", Gem());
    }

    /// <summary>A gold coin with a darker rim, a lit upper half and a raised star.</summary>
    public static Texture2D Coin()
    {
        var t = new Texture2D(Size, Size) { name = "icon_gold" };
        var c = new Vector2(Size / 2f - 0.5f);
        float r = Size / 2f - 2;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2(x, y) - c;
            float d = p.Length();
            // Alpha fades across one pixel at the edge: with r = 30, d = 29.5 gives 1, d = 30
            // gives 0.5 and d = 30.5 gives 0.
            float a = Math.Clamp(r - d + 0.5f, 0, 1);
            Color col;
            if (d > r - 5)
                col = new Color(0.80f, 0.52f, 0.08f);
            else
            {
                float light = 0.5f + 0.5f * (p.Y / r);
                col = Color.Lerp(new Color(1f, 0.74f, 0.16f), new Color(1f, 0.90f, 0.45f), light);
                if (Star(p / (r - 8)))
                    col = new Color(1f, 0.97f, 0.75f);
            }
            t.SetPixel(x, y, col.WithAlpha(a));
        }
        t.Apply();
        return t;
    }

    private static bool Star(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float radius = p.Length();
        // k is 1 straight up and at steps of 72 degrees from there, and 0 halfway between, so the
        // outline swings from 0.62 at the points to 0.32 in the notches.
        float k = MathF.Cos(5 * (angle - MathF.PI / 2)) * 0.5f + 0.5f;
        return radius < 0.32f + 0.3f * k * k;
    }

    /// <summary>A cut gem: a crown of light facets over a deep pavilion.</summary>
    public static Texture2D Gem()
    {
        var t = new Texture2D(Size, Size) { name = "icon_gem" };
        float cx = Size / 2f, top = Size * 0.80f, girdle = Size * 0.62f, tip = Size * 0.08f, half = Size * 0.44f, table = Size * 0.22f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float px = x + 0.5f - cx, py = y + 0.5f;
            Color? col = null;
            if (py >= girdle && py <= top)
            {
                // Half width of the crown: 14.08 at the top, growing to 28.16 at the girdle, the
                // width from which the pavilion below narrows to the tip, so the outline has no
                // step.
                float w = table + (half - table) * (top - py) / (top - girdle);
                if (MathF.Abs(px) <= w)
                    col = MathF.Abs(px) < table * 0.9f ? new Color(0.75f, 0.97f, 1f) : new Color(0.45f, 0.88f, 1f);
            }
            else if (py >= tip && py < girdle)
            {
                float w = half * (py - tip) / (girdle - tip);
                if (MathF.Abs(px) <= w)
                    col = px < 0 ? new Color(0.16f, 0.60f, 0.95f) : new Color(0.10f, 0.42f, 0.85f);
            }
            t.SetPixel(x, y, col ?? new Color(0, 0, 0, 0));
        }
        t.Apply();
        return t;
    }
}
