namespace Phalanx.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine(Phalanx.Game.GameInfo.Title);
        return 0;
    }
}
