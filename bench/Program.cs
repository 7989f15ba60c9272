using BenchmarkDotNet.Running;

namespace TamsorGames.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*'   (add --job short for a quicker run)
    // dotnet run -c Release --project bench -- --interleaved-rope [rounds]
    // dotnet run -c Release --project bench -- --interleaved-drawing [rounds]
    // dotnet run -c Release --project bench -- --profile-fall [rounds]
    // dotnet run -c Release --project bench -- --level-frames [rounds] [levels] [rope] [drawing] [catalogue levels]
    // dotnet run -c Release --project bench -- --play-area-cold [samples] [pause after the load, ms]
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--interleaved-rope")
        {
            RopePhysicsBenchmarks.RunInterleaved(args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 41);
            return;
        }
        if (args.Length > 0 && args[0] == "--interleaved-drawing")
        {
            DrawingPhysicsBenchmarks.RunInterleaved(args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 41);
            return;
        }
        if (args.Length > 0 && args[0] == "--level-frames")
        {
            LevelFrameRatio.Run(Number(args, 1, 5), Number(args, 2, 50), args.Length > 3 ? args[3] : "Rope02",
                args.Length > 4 ? args[4] : "Level07", Number(args, 5, 1000));
            return;
        }
        if (args.Length > 0 && args[0] == "--play-area-cold")
        {
            PlayAreaColdBuild.Run(Number(args, 1, 15), Number(args, 2, 0));
            return;
        }
        if (args.Length > 0 && args[0] == PlayAreaColdBuild.ChildFlag)
        {
            PlayAreaColdBuild.RunSample(Number(args, 1, 0));
            return;
        }
        if (args.Length > 0 && args[0] == "--profile-fall")
        {
            FallProfile.Run(args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 3);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    static int Number(string[] args, int at, int otherwise) =>
        args.Length > at && int.TryParse(args[at], out int n) && n >= 0 ? n : otherwise;
}
