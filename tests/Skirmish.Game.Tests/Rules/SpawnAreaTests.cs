/*
 * Checks that SpawnArea.GetSpawnPosition picks points inside a rectangle centred on the area's
 * transform, at the transform's own height. The sizes are full widths: a centre of 10 with size 4
 * gives X from 8 to 12.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Tests.Rules;

public class SpawnAreaTests
{
    private static SpawnArea Area(Vector3 position, float sizeX, float sizeZ) => TestGame.Make<SpawnArea>(a =>
    {
        a.transform.position = position;
        a.areaSizeX = sizeX;
        a.areaSizeZ = sizeZ;
    });

    [Fact]
    public void PositionsFillTheRectangleAtTheAreaHeight()
    {
        TestGame.Reset();
        // A fixed seed makes the 2000 points repeatable, so the edge checks below cannot pass on
        // one run and fail on the next.
        Skirmish.Engine.Random.InitState(7);
        var area = Area(new Vector3(10, 2, -5), 4, 6);
        var points = Enumerable.Range(0, 2000).Select(_ => area.GetSpawnPosition()).ToList();
        Assert.All(points, p =>
        {
            Assert.InRange(p.X, 8f, 12f);
            Assert.InRange(p.Z, -8f, -2f);
            Assert.Equal(2f, p.Y);
        });
        // Spread over the whole rectangle, right up to its edges.
        Assert.True(points.Min(p => p.X) < 8.05f && points.Max(p => p.X) > 11.95f);
        Assert.True(points.Min(p => p.Z) < -7.95f && points.Max(p => p.Z) > -2.05f);
    }

    [Fact]
    public void EmptyRectangleGivesItsCentre()
    {
        TestGame.Reset();
        var area = Area(new Vector3(3, 1, 4), 0, 0);
        Assert.Equal(new Vector3(3, 1, 4), area.GetSpawnPosition());
    }
}
