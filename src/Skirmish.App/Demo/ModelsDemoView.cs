using Skirmish.Engine.Raylib.UI;

namespace Skirmish.App.Demo;

/// <summary>The models line-up in a window: the scene plus the overlay that draws the floating bars.</summary>
public static class ModelsDemoView
{
    public static void Build()
    {
        UiOverlay.Install();
        ModelsDemo.Build();
    }
}
