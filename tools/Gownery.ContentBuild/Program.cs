/*
 * Command line entry point: sorts the arguments into options and positional words, finds the
 * content root, and lets the first word choose what ContentBuilder or ContactSheets does. The exit
 * code is 0 for success or help, 1 for a content or file error, and 2 for wrong usage or no root.
 */
namespace Gownery.ContentBuild;

internal static class Program
{
    private const string Usage = """
        usage: Gownery.ContentBuild [build|items|check|contact OUTDIR] [--root DIR] [--seed N] [--table-warns]
          build          bring content/generated/ up to date (the default; dotnet build runs it)
          items          write content/GameTable/ITM2 from content/art/wardrobe/looks/*.yaml
          check          fail unless content/GameTable/ITM2 is what the looks files give
          contact OUTDIR write outfits.png (random complete outfits) and icons.png into OUTDIR
        """;

    private static int Main(string[] args)
    {
        var positional = new List<string>();
        string? root = null;
        int seed = 1;
        bool tableWarns = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option's value is consumed by moving i past it. If "--root" comes last, the
                // guard fails and the option lands among the positional words.
                case "--root" when i + 1 < args.Length: root = args[++i]; break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out int s): seed = s; i++; break;
                case "--table-warns": tableWarns = true; break;
                // Returns at once, so help works without a content root.
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                default: positional.Add(args[i]); break;
            }
        }
        // An explicit --root wins; then the search starts from the current folder, and last from
        // the program's own folder.
        root ??= ContentPaths.FindRoot(Directory.GetCurrentDirectory()) ?? ContentPaths.FindRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            Console.Error.WriteLine("content build: no Gownery.sln above the current folder; pass --root DIR");
            return 2;
        }
        var paths = new ContentPaths(root);
        var builder = new ContentBuilder(paths, Console.WriteLine);
        try
        {
            switch (positional.FirstOrDefault() ?? "build")
            {
                case "build": builder.Run(!tableWarns); return 0;
                case "items": builder.WriteItemTable(); return 0;
                case "check": builder.CheckItemTable(); return 0;
                // Needs exactly one word after "contact"; otherwise the default case prints the
                // usage and returns 2.
                case "contact" when positional.Count == 2: Contact.ContactSheets.Write(paths, builder, positional[1], seed, Console.WriteLine); return 0;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error : {e.Message}");
            return 1;
        }
        catch (ContentException e)
        {
            // MSBuild shows lines that start with "error" as build errors.
            foreach (string line in e.Message.Split(Environment.NewLine))
                Console.Error.WriteLine($"error : {line}");
            return 1;
        }
    }
}
