/*
 * Builds a fixed UI tree once per run, then measures two costs over it: layout plus hit test, and
 * the hit test alone. Both benchmarks share the tree made in Setup and the same result list, so
 * neither changes the elements between calls. The difference between the two timings is roughly
 * the price of the layout pass.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Benchmarks.UI;

/// <summary>
/// One UI frame's engine work for 1,000 elements: the layout pass (20 panels with vertical
/// layout groups of 49 image rows each, under a scaled canvas) plus a front-to-back hit test.
/// Target: at most 0.2 ms.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBenchmarks
{
    private readonly List<RaycastResult> hits = new();
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        UiSystem.Reset();
        UiSystem.screenSize = new Vector2(1920, 1080);
        var canvas = UiFactory.ScreenCanvas("Bench");
        int elements = 0;
        for (int p = 0; p < 20; p++)
        {
            var panel = UiFactory.Panel(canvas.rectTransform);
            // Five columns by four rows: panel 7 is column 2, row 1, so it sits at (510, -180).
            UiFactory.Place(panel.rectTransform, TextAnchor.UpperLeft, new Vector2(10 + p % 5 * 250, -10 - p / 5 * 170), new Vector2(240, 160));
            var v = panel.gameObject.AddComponent<VerticalLayoutGroup>();
            v.childForceExpandHeight = false;
            v.spacing = 1;
            elements++;
            for (int i = 0; i < 49; i++)
            {
                var row = UiFactory.CreateElement("Row", panel.rectTransform);
                row.AddComponent<Image>().color = Color.gray;
                row.AddComponent<LayoutElement>().preferredHeight = 2;
                elements++;
            }
        }
        // 20 × (1 panel + 49 rows) = 1,000; the canvas is not counted.
        if (elements != 1000)
            throw new InvalidOperationException($"built {elements} elements");
        // HitTestOnly runs no layout of its own, so it depends on the rectangles computed here.
        UiSystem.LayoutAll();
    }

    [Benchmark]
    public int LayoutAndHitTest()
    {
        UiSystem.LayoutAll();
        UiSystem.RaycastAll(new Vector2(130, 1000), hits);
        return hits.Count;
    }

    [Benchmark]
    public int HitTestOnly()
    {
        UiSystem.RaycastAll(new Vector2(130, 1000), hits);
        return hits.Count;
    }
}
