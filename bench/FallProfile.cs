namespace TamsorGames.Bench;

/// <summary>Where a stroke's bytes go, frame by frame: the stroke of <see cref="DrawingAllocationBenchmarks"/>
/// drawn and dropped a few times with warm pools, printing each frame of the fall that allocates, with the
/// fastest shape's speed and the world's contact count. The first round still pays for first use.</summary>
public static class FallProfile
{
    public static void Run(int rounds)
    {
        var b = new DrawingAllocationBenchmarks();
        b.Setup();
        var engine = b.Engine;
        var world = TamsorGames.Platform.Physics2D.Physics2DWorld.Of(engine).Must().AetherWorld;
        for (int round = 0; round < rounds; round++)
        {
            b.FreshLevel();
            long start = GC.GetAllocatedBytesForCurrentThread();
            b.WholeStroke();
            long stroke = GC.GetAllocatedBytesForCurrentThread() - start;
            var manager = engine.FindFirst<DrawingManager>().Must();
            manager.OnLevelEndBegin();
            long fall = 0;
            int frames = 0;
            for (; frames < 900 && !manager.DrawingParents.All(p => p.IsRbSleeping()); frames++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame(1 / 60f);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                fall += bytes;
                if (bytes == 0) continue;
                float speed = manager.DrawingParents.Max(p => p.rb.Velocity.Length());
                Console.WriteLine($"  round {round} frame {frames}: {bytes} B, fastest shape {speed:F2} u/s, {world.ContactCount} contacts");
            }
            Console.WriteLine($"round {round}: stroke {stroke} B, fall {fall} B over {frames} frames");
        }
    }
}
