/*
 * Runs the game host, logs an escaped exception as exit code 1, and disposes any engine either
 * way.
 */
namespace TamsorGames;

public static class Program
{
    public static int Main(string[] args)
    {
        var host = new GameHost();
        try { return host.Run(args); }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
        finally { host.Engine?.Dispose(); }
    }
}
