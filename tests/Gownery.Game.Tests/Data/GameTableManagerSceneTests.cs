/*
 * Runs GameTableManager as a component of a loaded scene that reads its tables from a temporary
 * content folder. Two table files are written and the others are left out, so one frame has to
 * show both successful loading and the report of a missing table.
 */
using Gownery.Engine.Testing;
using Gownery.Game.Data;

namespace Gownery.Game.Tests.Data;

public sealed class GameTableManagerSceneTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("gownery-tables-").FullName;

    public void Dispose() => Directory.Delete(m_Root, true);

    [Fact]
    public void Loads_every_table_from_the_content_on_its_first_frame_and_reports_a_missing_one()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "GameTable"));
        File.WriteAllText(Path.Combine(m_Root, "GameTable", "CAT"), "h\r\n2|hair|tab_2_back|tab_2_front|1\r\n");
        File.WriteAllText(Path.Combine(m_Root, "GameTable", "SDT"), "h\r\n0|Casual Theme #5|1|0.6\r\n");
        using var h = new SceneHarness(m_Root);
        h.Load("scene:\n  name: Tables\n  components:\n    - GameTableManager: { }\n");
        var tables = h.Root!.GetComponent<GameTableManager>()!;
        // Loading the scene does not fill the tables: before the first frame the array is empty,
        // so lookups must wait.
        Assert.Empty(tables.m_CAT);

        h.Frame();

        Assert.Equal("hair", tables.Find_CAT_Table(2)?.m_Name);
        Assert.Equal(0.6f, tables.Find_SDT_Table("Casual Theme #5")?.m_fDefaultVolume);
        Assert.Empty(tables.m_ITM);
        Assert.True(h.Log.Contains("GameTable/ITM2"), "the missing item table is not reported");
    }
}
