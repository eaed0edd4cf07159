using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Data;

public static class GenericUtils
{
    /// <summary>The layer ray casts ignore; damage entities live on it.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int WaterLayer = 4;

    /// <summary>The object's component of kind T, added when missing.</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    /// <summary>Sets the layer of the object and of every object below it.</summary>
    public static void SetLayerRecursively(this GameObject gameObject, int layer)
    {
        gameObject.layer = layer;
        for (int i = 0; i < gameObject.transform.childCount; i++)
            gameObject.transform.GetChild(i).gameObject.SetLayerRecursively(layer);
    }

    public static void RemoveChildren(this Transform transform)
    {
        for (int i = transform.childCount - 1; i >= 0; i--)
            EngineObject.Destroy(transform.GetChild(i).gameObject);
    }

    public static void SetChildrenActive(this Transform transform, bool isActive)
    {
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetActive(isActive);
    }

    public static Color SetAlpha(this Color color, float alpha) => new(color.r, color.g, color.b, alpha);

    /// <summary>The vector on the ground plane (Y dropped).</summary>
    public static Vector3 GetXZ(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>-1 or +1 with equal chance.</summary>
    public static int GetNegativePositive() => GameRandom.Range(0, 2) == 0 ? -1 : 1;
}
