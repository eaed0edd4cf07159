namespace Skirmish.Game.Inputs;

/// <summary>A screen shape and the camera distance to use on it.</summary>
public struct ZoomByAspectRatioSetting : IComparable
{
    public int width;
    public int height;
    public float zoomDistance;

    public ZoomByAspectRatioSetting(int width, int height, float zoomDistance)
    {
        this.width = width;
        this.height = height;
        this.zoomDistance = zoomDistance;
    }

    public readonly float Aspect() => (float)width / height;

    /// <summary>By aspect, narrowest first; anything that is not a setting compares equal.</summary>
    public readonly int CompareTo(object? obj) => obj is ZoomByAspectRatioSetting other ? Aspect().CompareTo(other.Aspect()) : 0;

    public static List<ZoomByAspectRatioSetting> Defaults() =>
    [
        new(16, 9, 0.0001f),
        new(16, 10, 1.75f),
        new(3, 2, 3f),
        new(4, 3, 5.5f),
        new(5, 4, 7f),
    ];
}
