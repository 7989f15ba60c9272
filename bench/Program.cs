using BenchmarkDotNet.Running;

namespace TamsorGames.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*'   (add --job short for a quicker run)
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
