namespace TamsorGames.Bench; public static class Program { public static void Main(string[] a) { } }
