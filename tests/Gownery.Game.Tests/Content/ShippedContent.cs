using System.Text;
using Gownery.Game.Data;
using Gownery.Protocol;

namespace Gownery.Game.Tests.Content;

/// <summary>The content/ folder of this checkout, with its game tables loaded once.</summary>
public sealed class ShippedContent
{
    public static readonly ShippedContent Instance = new();

    public string Root { get; }
    public string ContentDir => Path.Combine(Root, "content");
    public GameTableManager Tables { get; } = new();
    public List<string> LoadLog { get; } = [];

    private ShippedContent()
    {
        Root = FindRepoRoot();
        Tables.m_TextSource = name => File.Exists(TablePath(name)) ? File.ReadAllText(TablePath(name), Encoding.UTF8) : null;
        Tables.m_Log = LoadLog.Add;
        Tables.LoadGameTable();
    }

    public string TablePath(string resourceName) => Path.Combine(ContentDir, resourceName);

    /// <summary>The item table is written by the content build from the wardrobe files.</summary>
    public ItemTable[] Items
    {
        get
        {
            Assert.True(File.Exists(TablePath(GameTableManager.ItemTableName)),
                "content/GameTable/ITM2 is missing: write it with `dotnet run --project tools/Gownery.ContentBuild -- items`");
            return [.. Tables.m_ITM.OfType<ItemTable>()];
        }
    }

    /// <summary>ErrorList rows as index, Korean, English (null for a row too short to have them).</summary>
    public List<(int index, string? ko, string? en)> Texts()
    {
        var text = File.ReadAllText(TablePath("GameTable/ErrorList"), Encoding.UTF8);
        return [.. TableText.ReadRows(text).OfType<string[]>().Select(c =>
            (int.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture),
             c.Length > 1 ? c[1] : null, c.Length > 2 ? c[2] : null))];
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gownery.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Gownery.sln above " + AppContext.BaseDirectory);
    }
}
