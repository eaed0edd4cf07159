/*
 * Answers two questions about the baked grid: which walkable point is nearest to a position, and
 * which corners lead from one position to another. A path query snaps both ends with Nearest, runs
 * Search over the node links, follows the parents back into cellPath and lets Pull reduce those
 * cells to cornerList, with Walkable as its line test. The node states, the heap and both lists
 * are reused from call to call, so one path query must finish before the next starts.
 */
using System.Numerics;

namespace Skirmish.Engine;

public sealed partial class NavMeshData
{
    private const float Sqrt2 = 1.41421356f;
    // Weighted A*: searches a small fraction of the grid; string pulling takes the extra length back
    // (under 1 % longer than optimal on the benchmark map).
    private const float HeuristicWeight = 1.5f;

    /// <summary>
    /// The other fields count only while stamp equals searchId; otherwise they are left over from
    /// an earlier search. This spares clearing the array for each query.
    /// </summary>
    private struct NodeState
    {
        public float g;
        public int parent;
        public int stamp;
        public bool closed;
    }

    private NodeState[] state = [];
    private int searchId;
    private float[] heapKey = new float[256];
    private int[] heapNode = new int[256];
    private int heapCount;
    private float[] nodeX = [], nodeZ = [];
    private readonly List<int> cellPath = new();
    private readonly List<Vector3> cornerList = new();

    /// <summary>
    /// Reads nodeCell, so the constructor must fill that first. With no nodes the loop does not
    /// run, and nx = 0 is not used as a divisor.
    /// </summary>
    private void InitSearch(int n)
    {
        state = new NodeState[n];
        nodeX = new float[n];
        nodeZ = new float[n];
        for (int i = 0; i < n; i++)
        {
            int c = nodeCell[i];
            nodeX[i] = originX + (c % nx + 0.5f) * cellSize;
            nodeZ[i] = originZ + (c / nx + 0.5f) * cellSize;
        }
    }

    // --- nearest point ---

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> (3D).</summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        // The negated test also turns away a NaN distance. Summing the coordinates lets one check
        // catch NaN or infinity in any of them.
        if (!(maxDistance >= 0f) || walkableCount == 0 || !float.IsFinite(position.X + position.Y + position.Z)) return false;
        int node = Nearest(position, maxDistance, areaMask, out var point, out float dist);
        if (node < 0) return false;
        hit = new NavMeshHit { position = point, normal = Vector3.UnitY, distance = dist, mask = 1 << nodeArea[node], hit = true };
        return true;
    }

    /// <summary>
    /// Tests square rings of cells outward from the one under p and returns the nearest usable
    /// node, or -1. That centre cell may itself lie off the grid.
    /// </summary>
    private int Nearest(Vector3 p, float maxDistance, int areaMask, out Vector3 bestPoint, out float bestDist)
    {
        bestPoint = default;
        bestDist = float.PositiveInfinity;
        int best = -1;
        int ix = (int)MathF.Floor((p.X - originX) / cellSize), iz = (int)MathF.Floor((p.Z - originZ) / cellSize);
        // Skips the rings that lie wholly off the grid. With ix = -3 and iz in range the scan
        // starts at ring 3, whose right side is column 0.
        int gapX = ix < 0 ? -ix : ix >= nx ? ix - nx + 1 : 0;
        int gapZ = iz < 0 ? -iz : iz >= nz ? iz - nz + 1 : 0;
        int rMin = Math.Max(gapX, gapZ);
        int rMax = Math.Max(Math.Max(Math.Abs(ix), Math.Abs(ix - nx + 1)), Math.Max(Math.Abs(iz), Math.Abs(iz - nz + 1)));
        for (int r = rMin; r <= rMax; r++)
        {
            // p may stand at the edge of its own cell, so ring r can be as near as r - 1 cells.
            // The scan can't stop at the first hit, because the next ring may still hold a closer
            // point; it stops when this bound passes the best distance.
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

    /// <summary>
    /// Returns true for a partial path too, so callers must read the status to tell them apart. On
    /// false the path is empty and PathInvalid, because it is cleared before the searches that can
    /// fail.
    /// </summary>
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
        for (int n = reached; n >= 0; n = state[n].parent) cellPath.Add(n);
        cellPath.Reverse();
        Pull(start, end, areaMask);
        path.Set(cornerList, complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial);
        return true;
    }

    /// <summary>A* over the 8-neighbour grid; on failure <paramref name="reached"/> is the explored node nearest the goal.</summary>
    private bool Search(int from, int to, int areaMask, out int reached)
    {
        // Cleared stamps are 0, so ids restart at 1; with id 0 every untouched node would look
        // visited.
        if (++searchId == int.MaxValue) { Array.Clear(state); searchId = 1; }
        heapCount = 0;
        float gx = nodeX[to], gz = nodeZ[to];
        float diagCost = Sqrt2 * cellSize;
        Open(from, 0f, -1, gx, gz);
        int nearest = from;
        float nearestH = float.PositiveInfinity;
        var lk = links;
        while (heapCount > 0)
        {
            int n = Pop();
            ref var sn = ref state[n];
            // Relax pushes a node again when it finds a cheaper way and leaves the old entry in
            // the heap. The cheapest entry comes out first and closes the node; the stale ones are
            // dropped here.
            if (sn.closed) continue;
            sn.closed = true;
            if (n == to) { reached = n; return true; }
            float h = Heuristic(nodeX[n], nodeZ[n], gx, gz);
            // Remembered in case the goal is never reached. h ignores height, so nearness is
            // judged in plan.
            if (h < nearestH) { nearestH = h; nearest = n; }
            float gn = sn.g, yn = nodeY[n];
            int b = n * 4;
            for (int d = 0; d < 4; d++)
            {
                int m = lk[b + d];
                if (m < 0 || !Usable(m, areaMask)) continue;
                Relax(n, m, gn + Cost(cellSize, nodeY[m] - yn), gx, gz);
                // diagonal: this side and the next must both be open
                int side = lk[b + ((d + 1) & 3)];
                if (side < 0 || !Usable(side, areaMask)) continue;
                int diag = lk[m * 4 + ((d + 1) & 3)];
                // Both ways round must end on the same node: where floors overlap they could lead
                // to different heights in the diagonal cell.
                if (diag >= 0 && diag == lk[side * 4 + d] && Usable(diag, areaMask))
                    Relax(n, diag, gn + Cost(diagCost, nodeY[diag] - yn), gx, gz);
            }
        }
        reached = nearest;
        return false;
    }

    /// <summary>
    /// Height lengthens a step: flat 0.3 and dy 0.4 cost 0.5. A step therefore never costs less
    /// than its plan length, which is what Heuristic estimates.
    /// </summary>
    private static float Cost(float flat, float dy) => dy == 0f ? flat : MathF.Sqrt(flat * flat + dy * dy);

    /// <summary>
    /// Plan length of the shortest 8-way route with nothing in the way. For offsets of 3 and 1 with
    /// cells of size 1 it is 3 + 0.414 = 3.414: one diagonal and two straight steps.
    /// </summary>
    private static float Heuristic(float ax, float az, float bx, float bz)
    {
        float dxa = MathF.Abs(ax - bx), dza = MathF.Abs(az - bz);
        return MathF.Max(dxa, dza) + (Sqrt2 - 1f) * MathF.Min(dxa, dza);
    }

    /// <summary>
    /// A closed node is not reopened even if this cost is lower, which the weighted heuristic makes
    /// possible; the route then stays a little longer.
    /// </summary>
    private void Relax(int from, int m, float cost, float gx, float gz)
    {
        ref var sm = ref state[m];
        if (sm.stamp == searchId && (sm.closed || sm.g <= cost)) return;
        Open(m, cost, from, gx, gz);
    }

    private void Open(int n, float cost, int from, float gx, float gz)
    {
        ref var sn = ref state[n];
        if (sn.stamp != searchId) { sn.stamp = searchId; sn.closed = false; }
        sn.g = cost;
        sn.parent = from;
        Push(cost + HeuristicWeight * Heuristic(nodeX[n], nodeZ[n], gx, gz), n);
    }

    /// <summary>
    /// Parent and children of entry i sit at (i - 1) / 2, 2i + 1 and 2i + 2. Larger parents move
    /// down into the gap, and the new entry is written once at the end.
    /// </summary>
    private void Push(float f, int n)
    {
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapCount * 2);
            Array.Resize(ref heapNode, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= f) break;
            heapKey[i] = heapKey[p];
            heapNode[i] = heapNode[p];
            i = p;
        }
        heapKey[i] = f;
        heapNode[i] = n;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the gap at the root and sinks while a child has
    /// a smaller key.
    /// </summary>
    private int Pop()
    {
        int top = heapNode[0];
        int count = --heapCount;
        if (count == 0) return top;
        float lastKey = heapKey[count];
        int lastNode = heapNode[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1, c = r < count && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[c] >= lastKey) break;
            heapKey[i] = heapKey[c];
            heapNode[i] = heapNode[c];
            i = c;
        }
        heapKey[i] = lastKey;
        heapNode[i] = lastNode;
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
        // Each pass starts with visible at k - 1. If the start sees cells 1 to 3 but not 4, cell 3
        // becomes a corner and the new anchor, 4 counts as visible because the search stepped
        // there from 3, and testing goes on with 5.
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
        // Leaves out an end that would repeat the last corner (within 0.0001). A lone start still
        // gets its end, so the list holds at least two corners.
        if (cornerList.Count == 1 || Vector3.DistanceSquared(cornerList[^1], end) > 1e-8f) cornerList.Add(end);
    }

    /// <summary>Walks the cells a straight line crosses, following links, and checks that it arrives at <paramref name="toNode"/>.</summary>
    internal bool Walkable(Vector3 a, int fromNode, Vector3 b, int toNode, int areaMask)
    {
        float ax = (a.X - originX) / cellSize, az = (a.Z - originZ) / cellSize;
        float bx = (b.X - originX) / cellSize, bz = (b.Z - originZ) / cellSize;
        // The cell comes from the node, not from the point: a snapped point can lie on the cell's
        // far border, where rounding down would give the neighbour.
        int x = nodeCell[fromNode] % nx, z = nodeCell[fromNode] / nx;
        int tx = nodeCell[toNode] % nx, tz = nodeCell[toNode] / nx;
        float ddx = bx - ax, ddz = bz - az;
        int sx = ddx > 0 ? 1 : -1, sz = ddz > 0 ? 1 : -1;
        float tDeltaX = ddx != 0 ? MathF.Abs(1f / ddx) : float.PositiveInfinity;
        float tDeltaZ = ddz != 0 ? MathF.Abs(1f / ddz) : float.PositiveInfinity;
        // The fraction of the line at which it leaves the current column. From ax = 2.25 to bx =
        // 4.25, tDeltaX is 0.5 and the first crossing is at (3 - 2.25) * 0.5 = 0.375.
        float tMaxX = ddx != 0 ? ((sx > 0 ? x + 1 - ax : ax - x) * tDeltaX) : float.PositiveInfinity;
        float tMaxZ = ddz != 0 ? ((sz > 0 ? z + 1 - az : az - z) * tDeltaZ) : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int node = fromNode;
        // One step per column and row is enough to arrive. The limit, with two to spare, ends a
        // walk that rounding has led past the target cell.
        int guard = Math.Abs(tx - x) + Math.Abs(tz - z) + 2;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // through a corner: both ways round must be open
                int viaX = links[node * 4 + dirX], viaZ = links[node * 4 + dirZ];
                // Usable refuses -1, so a missing link is caught here before it serves as an index
                // below.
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
        // Compares nodes, not cells, because the line may arrive in the right cell on another
        // floor.
        return node == toNode;
    }
}
