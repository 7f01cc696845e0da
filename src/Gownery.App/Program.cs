namespace Gownery.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("Gownery: starting");
        return args.Length >= 0 ? 0 : 1;
    }
}
