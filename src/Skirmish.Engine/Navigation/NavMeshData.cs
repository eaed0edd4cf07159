/*
 * Stores the grid as flat arrays indexed by node and holds the steps that bake it. The constructor
 * assigns nodes to cells and leaves them all walkable and unlinked. ApplyMarks, Link and Erode
 * build on each other in that order: Link passes over nodes the marks have closed, and Erode
 * measures from the links that are missing. Until Erode sets walkableCount it is 0, and
 * SamplePosition and CalculatePath find nothing.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A baked walkable grid: square cells on the XZ plane, each with zero or more walkable heights
/// (nodes), an area per node and links to the neighbouring nodes an agent can walk to. Queries
/// are main-thread only (they share search buffers).
/// </summary>
public sealed partial class NavMeshData
{
    internal const byte NotWalkableArea = 1;
    private const int Dirs = 4;
    // +x, +z, -x, -z
    private static readonly int[] dx = [1, 0, -1, 0];
    /// <summary>
    /// Each index is a quarter turn from the one before, so (d + 1) &amp; 3 is the next side.
    /// Search and Walkable depend on this order.
    /// </summary>
    private static readonly int[] dz = [0, 1, 0, -1];

    public NavMeshBuildSettings settings { get; }
    internal readonly float originX, originZ, cellSize;
    internal readonly int nx, nz;
    /// <summary>Nodes of cell c are nodeStart[c] .. nodeStart[c + 1] − 1.</summary>
    internal readonly int[] nodeStart;
    internal readonly float[] nodeY;
    internal readonly int[] nodeCell;
    internal readonly byte[] nodeArea;
    internal readonly bool[] walkable;
    /// <summary>
    /// The neighbour of node n on side d is links[n * Dirs + d], or -1 if there is none.
    /// </summary>
    internal readonly int[] links;

    internal NavMeshData(NavMeshBuildSettings settings, float originX, float originZ, int nx, int nz, int[] nodeStart, float[] nodeY)
    {
        this.settings = settings;
        this.originX = originX;
        this.originZ = originZ;
        cellSize = settings.cellSize;
        this.nx = nx;
        this.nz = nz;
        this.nodeStart = nodeStart;
        this.nodeY = nodeY;
        int n = nodeY.Length;
        nodeCell = new int[n];
        for (int c = 0; c < nx * nz; c++)
            for (int i = nodeStart[c]; i < nodeStart[c + 1]; i++) nodeCell[i] = c;
        nodeArea = new byte[n];
        walkable = new bool[n];
        Array.Fill(walkable, true);
        links = new int[n * Dirs];
        Array.Fill(links, -1);
        InitSearch(n);
    }

    internal static NavMeshData Empty(NavMeshBuildSettings s) => new(s, 0f, 0f, 0, 0, [0], []);

    /// <summary>Walkable nodes after baking.</summary>
    public int walkableCount { get; private set; }

    internal int NodeCount => nodeY.Length;

    internal Vector3 NodePoint(int n)
    {
        int c = nodeCell[n];
        return new Vector3(originX + (c % nx + 0.5f) * cellSize, nodeY[n], originZ + (c / nx + 0.5f) * cellSize);
    }

    /// <summary>
    /// Accepts -1, so a link can be passed in unchecked. Area 3 needs bit 3 of the mask: 8 &gt;&gt;
    /// 3 leaves 1.
    /// </summary>
    internal bool Usable(int n, int areaMask) => n >= 0 && walkable[n] && ((areaMask >> nodeArea[n]) & 1) != 0;

    // --- baking steps ---

    internal void ApplyMarks(IReadOnlyList<NavMeshAreaMark> marks)
    {
        for (int n = 0; n < NodeCount; n++)
        {
            var p = NodePoint(n) + new Vector3(0f, 0.01f, 0f);
            foreach (var m in marks)
            {
                // The cast turns a negative area into a huge number, so one test covers both ends.
                // Each area needs its own bit in a 32-bit mask.
                if ((uint)m.area > 31) throw new ArgumentOutOfRangeException(nameof(marks), m.area, "areas are 0 to 31");
                if (m.Contains(p)) nodeArea[n] = (byte)m.area;
            }
            // Tested after all the marks, since a later mark overwrites an earlier one: area 1
            // followed by area 3 leaves the node walkable.
            if (nodeArea[n] == NotWalkableArea) walkable[n] = false;
        }
    }

    internal void Link()
    {
        float step = settings.stepHeight;
        for (int n = 0; n < NodeCount; n++)
        {
            if (!walkable[n]) continue;
            int c = nodeCell[n], x = c % nx, z = c / nx;
            for (int d = 0; d < Dirs; d++)
            {
                int ox = x + dx[d], oz = z + dz[d];
                if (ox < 0 || oz < 0 || ox >= nx || oz >= nz) continue;
                int oc = oz * nx + ox, best = -1;
                float bestDy = float.PositiveInfinity;
                // Takes the closest height within one step. Links can be one-way: with a step of
                // 0.5 and heights 0 and 0.3 beside 0.4, the node at 0 links to 0.4, but 0.4 links
                // back to 0.3.
                for (int m = nodeStart[oc]; m < nodeStart[oc + 1]; m++)
                {
                    if (!walkable[m]) continue;
                    float dy = MathF.Abs(nodeY[m] - nodeY[n]);
                    if (dy <= step && dy < bestDy) { bestDy = dy; best = m; }
                }
                links[n * Dirs + d] = best;
            }
        }
    }

    /// <summary>Drops nodes whose centre is nearer than the agent radius to a missing neighbour (wall, ledge, map edge).</summary>
    internal void Erode()
    {
        // dist counts links from the nearest node with a missing side. All such nodes enter the
        // queue at 0, so the search spreads from every edge at once. A walkable node it never
        // reaches keeps int.MaxValue and is not eroded.
        int n = NodeCount;
        var dist = new int[n];
        Array.Fill(dist, int.MaxValue);
        var queue = new Queue<int>();
        for (int i = 0; i < n; i++)
        {
            if (!walkable[i]) continue;
            for (int d = 0; d < Dirs; d++)
                if (links[i * Dirs + d] < 0) { dist[i] = 0; queue.Enqueue(i); break; }
        }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            for (int d = 0; d < Dirs; d++)
            {
                int m = links[i * Dirs + d];
                if (m >= 0 && dist[m] > dist[i] + 1)
                {
                    dist[m] = dist[i] + 1;
                    queue.Enqueue(m);
                }
            }
        }
        float r = settings.agentRadius;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            if (!walkable[i]) continue;
            // The half cell is the way from an edge node's centre to its border. With cells of
            // 0.25 and a radius of 0.5, dist 0 and 1 give 0.125 and 0.375 and are dropped; dist 2
            // gives 0.625 and stays.
            if ((dist[i] + 0.5f) * cellSize < r - 1e-4f) walkable[i] = false;
            else count++;
        }
        // Cuts links into dropped nodes; the next loop cuts those leading out. This waits until
        // all nodes are judged, as dist was measured over the old links.
        for (int i = 0; i < links.Length; i++)
            if (links[i] >= 0 && !walkable[links[i]]) links[i] = -1;
        for (int i = 0; i < n; i++)
            if (!walkable[i])
                for (int d = 0; d < Dirs; d++) links[i * Dirs + d] = -1;
        walkableCount = count;
        debugCells = null;
    }

    // --- debug ---

    private NavMeshDebugCell[]? debugCells;

    /// <summary>One entry per walkable node: its centre on the surface, the cell width and its area.</summary>
    public IReadOnlyList<NavMeshDebugCell> DebugCells
    {
        // Built on first use and kept until Erode clears it, so a change to walkable or nodeArea
        // elsewhere would not show up.
        get
        {
            if (debugCells != null) return debugCells;
            var list = new List<NavMeshDebugCell>(walkableCount);
            for (int i = 0; i < NodeCount; i++)
                if (walkable[i]) list.Add(new NavMeshDebugCell(NodePoint(i), cellSize, nodeArea[i]));
            return debugCells = list.ToArray();
        }
    }
}
