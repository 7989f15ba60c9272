namespace TamsorGames;

public static class Program
{
    public static int Main(string[] args)
    {
        try { return new GameHost().Run(args); }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
    }
}
