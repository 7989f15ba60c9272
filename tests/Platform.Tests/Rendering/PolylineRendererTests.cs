/*
 * Checks how PolylineRenderer stores its points. PointCount sets how many are in use and bounds
 * every index, while storage from an earlier, larger count is reused when the line grows again.
 * Points can also be given as a whole array, and a copied renderer must own its points.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class PolylineRendererTests
{
    static PolylineRenderer MakeLine(out Engine e)
    {
        e = new Engine();
        var line = e.CreateObject("stroke").AddComponent<PolylineRenderer>();
        e.StartScene();
        return line;
    }

    [Fact]
    public void GrowingKeepsOldPoints_NewOnesStartAtTheOrigin()
    {
        var line = MakeLine(out _);
        line.PointCount = 2;
        line.SetPoint(0, new Vector3(1, 2, 3));
        line.SetPoint(1, new Vector3(4, 5, 6));
        line.PointCount = 40;
        Assert.Equal(40, line.PointCount);
        Assert.Equal(new Vector3(1, 2, 3), line.GetPoint(0));
        Assert.Equal(new Vector3(4, 5, 6), line.GetPoint(1));
        Assert.Equal(Vector3.Zero, line.GetPoint(39));

        // Shrinking and growing again must not bring back stale points.
        line.PointCount = 1;
        line.PointCount = 2;
        Assert.Equal(new Vector3(1, 2, 3), line.GetPoint(0));
        // Slot 1 held (4, 5, 6) before the count fell to 1, so it must read as zero when it comes
        // back into use.
        Assert.Equal(Vector3.Zero, line.GetPoint(1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void PointsOutsideTheCount_AreRefused(int index)
    {
        var line = MakeLine(out _);
        line.PointCount = 3;
        line.PointCount = 3;
        // With three points the valid indexes are 0 to 2, so 3 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPoint(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPoint(index, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PointCount = -1);
    }

    [Fact]
    public void PointsGivenAsData_AreAllInUse_AndCopiesCarryTheirOwnPoints()
    {
        var e = new Engine();
        var template = e.CreateTemplate("limb");
        var limb = template.AddComponent<PolylineRenderer>();
        limb.Points = new[] { Vector3.Zero, Vector3.UnitY, new Vector3(1, 1, 0) };
        Assert.Equal(3, limb.PointCount);
        e.StartScene();

        var copy = e.Instantiate(template).GetComponent<PolylineRenderer>().Must();
        Assert.Equal(3, copy.PointCount);
        copy.SetPoint(1, new Vector3(9, 9, 9));
        // The write to the copy must not reach the template, so the two cannot share one array.
        Assert.Equal(Vector3.UnitY, limb.GetPoint(1));

        // A stroke grown at run time is copied with its count, not its spare capacity.
        copy.PointCount = 5;
        var second = e.Instantiate(copy.SceneObject).GetComponent<PolylineRenderer>().Must();
        Assert.Equal(5, second.PointCount);
        Assert.Equal(new Vector3(9, 9, 9), second.GetPoint(1));
    }

    [Fact]
    public void AddingPointsOneByOne_AllocatesNothingOnceCapacityIsReached()
    {
        var line = MakeLine(out _);
        // Growing to 512 makes the storage and setting 0 keeps it, so the loop below only grows
        // within room it already has.
        line.PointCount = 512;
        line.PointCount = 0;
        // This counter covers the current thread alone, so tests running in parallel do not
        // disturb the exact comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 512; i++)
        {
            line.PointCount = i + 1;
            line.SetPoint(i, new Vector3(i, i, 0));
            _ = line.GetPoint(i);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(new Vector3(511, 511, 0), line.GetPoint(511));
    }
}
