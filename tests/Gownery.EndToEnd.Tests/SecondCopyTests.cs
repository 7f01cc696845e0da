/*
 * Starts the real game several times on one data folder to check that only one copy at a time may
 * use it. The first must show its title before the second starts, so that the folder is surely
 * taken; the second must then exit by itself, and a third may start once the first has ended.
 */
namespace Gownery.EndToEnd.Tests;

/// <summary>Two copies of the real game process on one data folder.</summary>
public sealed class SecondCopyTests : IDisposable
{
    private readonly string m_Home = Path.Combine(Path.GetTempPath(), "gownery-twice-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(m_Home, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_says_the_game_runs_and_leaves_the_first_playing()
    {
        Skip.If(AppProcess.SkipReason is not null, AppProcess.SkipReason);
        var data = Path.Combine(m_Home, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "profile.json"), """{"Id":"local-twice-test","Name":"Tester"}""");
        // Declared before the processes, so it is disposed after them and the display is held
        // until they are gone.
        using var turn = Gownery.Testing.DisplayLock.Take();
        using var first = new AppProcess(m_Home, "--data-dir", data);
        Assert.True(first.WaitForError("title shown"), $"the title did not show: {first.StandardError}");

        using (var second = new AppProcess(m_Home, "--data-dir", data))
        {
            Assert.Equal(3, second.WaitForExit());
            Assert.Contains("the game is already running with the data folder", second.StandardError);
        }
        // The refused copy must not have disturbed the one playing.
        Assert.False(first.HasExited);
        Assert.DoesNotContain("keyerror", first.StandardError);

        // Once the first has ended, the folder is free again.
        AppProcess.Run("kill", "-s", "TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Zero shows that the TERM signal led to an orderly exit.
        Assert.Equal(0, first.WaitForExit());
        using var again = new AppProcess(m_Home, "--data-dir", data);
        Assert.True(again.WaitForError("title shown"), $"the title did not show after the first ended: {again.StandardError}");
    }
}
