using System.Numerics;

namespace Skirmish.Engine;

public sealed partial class NavMeshData
{
    private const float Sqrt2 = 1.41421356f;
    // a hair over 1 breaks ties toward the goal, which keeps open-field searches narrow
    private const float HeuristicWeight = 1.001f;

    private float[] g = [];
    private int[] parent = [];
    private int[] stamp = [];
    private bool[] closed = [];
    private int searchId;
    private readonly List<(float f, int node)> heap = new();
    private readonly List<int> cellPath = new();
    private readonly List<Vector3> cornerList = new();

    private void InitSearch(int n)
    {
        g = new float[n];
        parent = new int[n];
        stamp = new int[n];
        closed = new bool[n];
    }

    // --- nearest point ---

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> (3D).</summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (!(maxDistance >= 0f) || walkableCount == 0 || !float.IsFinite(position.X + position.Y + position.Z)) return false;
        int node = Nearest(position, maxDistance, areaMask, out var point, out float dist);
        if (node < 0) return false;
        hit = new NavMeshHit { position = point, normal = Vector3.UnitY, distance = dist, mask = 1 << nodeArea[node], hit = true };
        return true;
    }

    private int Nearest(Vector3 p, float maxDistance, int areaMask, out Vector3 bestPoint, out float bestDist)
    {
        bestPoint = default;
        bestDist = float.PositiveInfinity;
        int best = -1;
        int ix = (int)MathF.Floor((p.X - originX) / cellSize), iz = (int)MathF.Floor((p.Z - originZ) / cellSize);
        int gapX = ix < 0 ? -ix : ix >= nx ? ix - nx + 1 : 0;
        int gapZ = iz < 0 ? -iz : iz >= nz ? iz - nz + 1 : 0;
        int rMin = Math.Max(gapX, gapZ);
        int rMax = Math.Max(Math.Max(Math.Abs(ix), Math.Abs(ix - nx + 1)), Math.Max(Math.Abs(iz), Math.Abs(iz - nz + 1)));
        for (int r = rMin; r <= rMax; r++)
        {
            float ringMin = MathF.Max(0f, (r - 1) * cellSize);
            if (ringMin > maxDistance || ringMin > bestDist) break;
            for (int z = Math.Max(iz - r, 0); z <= Math.Min(iz + r, nz - 1); z++)
            {
                bool edgeRow = z == iz - r || z == iz + r;
                if (edgeRow)
                {
                    for (int x = Math.Max(ix - r, 0); x <= Math.Min(ix + r, nx - 1); x++)
                        TestCell(x, z, p, maxDistance, areaMask, ref best, ref bestPoint, ref bestDist);
                }
                else
                {
                    if (ix - r >= 0 && ix - r < nx) TestCell(ix - r, z, p, maxDistance, areaMask, ref best, ref bestPoint, ref bestDist);
                    if (r > 0 && ix + r >= 0 && ix + r < nx) TestCell(ix + r, z, p, maxDistance, areaMask, ref best, ref bestPoint, ref bestDist);
                }
            }
        }
        return best;
    }

    private void TestCell(int x, int z, Vector3 p, float maxDistance, int areaMask, ref int best, ref Vector3 bestPoint, ref float bestDist)
    {
        int c = z * nx + x;
        float x0 = originX + x * cellSize, z0 = originZ + z * cellSize;
        float px = Math.Clamp(p.X, x0, x0 + cellSize), pz = Math.Clamp(p.Z, z0, z0 + cellSize);
        for (int n = nodeStart[c]; n < nodeStart[c + 1]; n++)
        {
            if (!Usable(n, areaMask)) continue;
            var q = new Vector3(px, nodeY[n], pz);
            float d = Vector3.Distance(p, q);
            if (d <= maxDistance && d < bestDist)
            {
                bestDist = d;
                bestPoint = q;
                best = n;
            }
        }
    }

    // --- paths ---

    /// <summary>How far off the grid a path's start or end may be and still be snapped onto it.</summary>
    internal float SnapDistance => MathF.Max(settings.agentRadius * 2f + cellSize * 2f, settings.agentHeight);

    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (walkableCount == 0) return false;
        int from = Nearest(source, SnapDistance, areaMask, out var start, out _);
        int to = Nearest(target, SnapDistance, areaMask, out var end, out _);
        if (from < 0 || to < 0) return false;

        bool complete = Search(from, to, areaMask, out int reached);
        if (!complete) end = NodePoint(reached);
        cellPath.Clear();
        for (int n = reached; n >= 0; n = parent[n]) cellPath.Add(n);
        cellPath.Reverse();
        Pull(start, end, areaMask);
        path.Set(cornerList, complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial);
        return true;
    }

    /// <summary>A* over the 8-neighbour grid; on failure <paramref name="reached"/> is the explored node nearest the goal.</summary>
    private bool Search(int from, int to, int areaMask, out int reached)
    {
        if (++searchId == int.MaxValue) { Array.Clear(stamp); searchId = 1; }
        heap.Clear();
        var goal = NodePoint(to);
        Open(from, 0f, -1, goal);
        int nearest = from;
        float nearestH = float.PositiveInfinity;
        while (heap.Count > 0)
        {
            int n = Pop();
            if (closed[n]) continue;
            closed[n] = true;
            if (n == to) { reached = n; return true; }
            var pn = NodePoint(n);
            float h = Heuristic(pn, goal);
            if (h < nearestH) { nearestH = h; nearest = n; }
            for (int d = 0; d < 4; d++)
            {
                int m = links[n * 4 + d];
                if (!Usable(m, areaMask)) continue;
                Relax(n, m, g[n] + Step(pn, m, 1f), goal);
                // diagonal: this side and the next must both be open
                int d2 = (d + 1) & 3;
                int side = links[n * 4 + d2];
                if (!Usable(side, areaMask)) continue;
                int diag = links[m * 4 + d2];
                if (diag >= 0 && diag == links[side * 4 + d] && Usable(diag, areaMask))
                    Relax(n, diag, g[n] + Step(pn, diag, Sqrt2), goal);
            }
        }
        reached = nearest;
        return false;
    }

    private float Step(Vector3 pn, int m, float cells)
    {
        float h = cells * cellSize, dy = nodeY[m] - pn.Y;
        return MathF.Sqrt(h * h + dy * dy);
    }

    private static float Heuristic(Vector3 a, Vector3 b)
    {
        float ax = MathF.Abs(a.X - b.X), az = MathF.Abs(a.Z - b.Z);
        return MathF.Max(ax, az) + (Sqrt2 - 1f) * MathF.Min(ax, az);
    }

    private void Relax(int from, int m, float cost, Vector3 goal)
    {
        if (stamp[m] == searchId && (closed[m] || g[m] <= cost)) return;
        Open(m, cost, from, goal);
    }

    private void Open(int n, float cost, int from, Vector3 goal)
    {
        if (stamp[n] != searchId) { stamp[n] = searchId; closed[n] = false; }
        g[n] = cost;
        parent[n] = from;
        Push(cost + HeuristicWeight * Heuristic(NodePoint(n), goal), n);
    }

    private void Push(float f, int n)
    {
        heap.Add((f, n));
        int i = heap.Count - 1;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].f <= f) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = (f, n);
    }

    private int Pop()
    {
        int top = heap[0].node;
        var last = heap[^1];
        heap.RemoveAt(heap.Count - 1);
        int count = heap.Count;
        if (count == 0) return top;
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1, c = r < count && heap[r].f < heap[l].f ? r : l;
            if (heap[c].f >= last.f) break;
            heap[i] = heap[c];
            i = c;
        }
        heap[i] = last;
        return top;
    }

    // --- string pulling ---

    /// <summary>Keeps only the corners where the straight line from the last corner stops being walkable.</summary>
    private void Pull(Vector3 start, Vector3 end, int areaMask)
    {
        cornerList.Clear();
        cornerList.Add(start);
        int last = cellPath.Count - 1;
        Vector3 anchor = start;
        int anchorNode = cellPath[0];
        int visible = 0;
        for (int k = 1; k <= last; k++)
        {
            var pk = k == last ? end : NodePoint(cellPath[k]);
            if (Walkable(anchor, anchorNode, pk, cellPath[k], areaMask)) { visible = k; continue; }
            // no progress from this anchor (an off-centre start beside an edge): follow the grid one cell
            if (cellPath[visible] == anchorNode) visible = k;
            anchorNode = cellPath[visible];
            anchor = NodePoint(anchorNode);
            cornerList.Add(anchor);
            visible = k;
        }
        if (cornerList.Count == 1 || Vector3.DistanceSquared(cornerList[^1], end) > 1e-8f) cornerList.Add(end);
    }

    /// <summary>Walks the cells a straight line crosses, following links, and checks that it arrives at <paramref name="toNode"/>.</summary>
    internal bool Walkable(Vector3 a, int fromNode, Vector3 b, int toNode, int areaMask)
    {
        float ax = (a.X - originX) / cellSize, az = (a.Z - originZ) / cellSize;
        float bx = (b.X - originX) / cellSize, bz = (b.Z - originZ) / cellSize;
        int x = nodeCell[fromNode] % nx, z = nodeCell[fromNode] / nx;
        int tx = nodeCell[toNode] % nx, tz = nodeCell[toNode] / nx;
        float ddx = bx - ax, ddz = bz - az;
        int sx = ddx > 0 ? 1 : -1, sz = ddz > 0 ? 1 : -1;
        float tDeltaX = ddx != 0 ? MathF.Abs(1f / ddx) : float.PositiveInfinity;
        float tDeltaZ = ddz != 0 ? MathF.Abs(1f / ddz) : float.PositiveInfinity;
        float tMaxX = ddx != 0 ? ((sx > 0 ? x + 1 - ax : ax - x) * tDeltaX) : float.PositiveInfinity;
        float tMaxZ = ddz != 0 ? ((sz > 0 ? z + 1 - az : az - z) * tDeltaZ) : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int node = fromNode;
        int guard = Math.Abs(tx - x) + Math.Abs(tz - z) + 2;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // through a corner: both ways round must be open
                int viaX = links[node * 4 + dirX], viaZ = links[node * 4 + dirZ];
                if (!Usable(viaX, areaMask) || !Usable(viaZ, areaMask)) return false;
                int n1 = links[viaX * 4 + dirZ], n2 = links[viaZ * 4 + dirX];
                if (!Usable(n1, areaMask) || n1 != n2) return false;
                node = n1;
                x += sx; z += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                node = links[node * 4 + dirX];
                if (!Usable(node, areaMask)) return false;
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                node = links[node * 4 + dirZ];
                if (!Usable(node, areaMask)) return false;
                z += sz;
                tMaxZ += tDeltaZ;
            }
        }
        return node == toNode;
    }
}
