using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>A saved PNG read back as RGB pixels, top row first, for the window tests' checks.</summary>
internal static class Screenshot
{
    public readonly record struct Rgb(byte R, byte G, byte B);

    public static unsafe Rgb[] Load(string path, out int w, out int h)
    {
        var img = LoadImage(path);
        w = img.Width;
        h = img.Height;
        var colors = LoadImageColors(img);
        var result = new Rgb[w * h];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Rgb(colors[i].R, colors[i].G, colors[i].B);
        UnloadImageColors(colors);
        UnloadImage(img);
        return result;
    }
}
