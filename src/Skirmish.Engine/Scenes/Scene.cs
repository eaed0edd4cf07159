/*
 * Wraps a shared Data object in a small value that can be copied freely. Copies see the same
 * isLoaded flag, so a Scene kept after its unload reports false. A default Scene has no Data and
 * answers with an empty name, handle 0 and no roots.
 */
namespace Skirmish.Engine;

/// <summary>A loaded (or once loaded) scene: a name and the root objects that belong to it.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal sealed class Data
    {
        private static int nextHandle;

        public Data(string name)
        {
            this.name = name;
            // Incrementing first makes the first handle 1, which leaves 0 for a Scene without
            // data.
            handle = Interlocked.Increment(ref nextHandle);
        }

        public readonly string name;
        public readonly int handle;
        public bool isLoaded = true;
    }

    private readonly Data? data;

    internal Scene(Data? data) => this.data = data;

    internal Data? Inner => data;

    public string name => data?.name ?? "";

    public bool isLoaded => data?.isLoaded ?? false;

    public int handle => data?.handle ?? 0;

    public bool IsValid() => data is not null;

    public int rootCount => GetRootGameObjects().Length;

    public GameObject[] GetRootGameObjects()
    {
        var d = data;
        if (d is null)
            return Array.Empty<GameObject>();
        // Scans all objects of the current world on each call, and rootCount does the same, so
        // keep the result when looping.
        return World.Current.AllObjects().Where(g => g.transform.parent is null && g.sceneData == d).ToArray();
    }

    public bool Equals(Scene other) => data == other.data;
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => data?.handle ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => name;
}
