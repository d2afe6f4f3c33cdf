namespace Graft.AssetGen;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Asset generators: nothing to make yet.");
        return 0;
    }
}
