/*
 * Exercises text lookup, the reporting of missing assets and the log file sink against real
 * temporary folders. The resource tests run through a SceneHarness, whose Errors list collects
 * what the engine reports, so a refused name shows up as a null result plus an entry there. The
 * log test uses FileLogSink directly and disposes one sink before it opens the next on the same
 * path and reads the lines back.
 */
using Gownery.Engine.Logging;
using Gownery.Engine.Resources;
using Gownery.Engine.Testing;

namespace Gownery.Engine.Tests;

public class ResourcesAndLogTests
{
    [Theory]
    [InlineData("GameTable/ITM2", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("GameTable/../../x", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:stuff", false)]
    [InlineData("", false)]
    public void Text_assets_come_from_inside_the_content_root_only(string name, bool found)
    {
        var root = Directory.CreateTempSubdirectory("gownery-text-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "GameTable"));
        File.WriteAllText(Path.Combine(root, "GameTable", "ITM2"), "rows");
        // This file really exists beside the root, so "../outside.txt" would return "secret" if
        // lookup followed the parent step.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "outside.txt"), "secret");
        using var h = new SceneHarness(root);
        var res = h.World.Resources;
        Assert.Equal(found ? "rows" : null, res.Text(name));
        Assert.Equal(found ? 0 : 1, h.Errors.Count);
        // Asking again must not add to the count: a refused name stays at one report.
        res.Text(name);
        Assert.Equal(found ? 0 : 1, h.Errors.Count);
    }

    [Fact]
    public void Missing_sprites_and_sounds_are_reported_once_and_draw_or_play_nothing()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              components: [ { Sprite: { SpriteName: nope, Size: [10, 10] } }, { Button: { ClickSound: "no_sound" } } ]
            """, TestContent.Root);
        // Three frames and two clicks need the same names repeatedly, yet one line per name is
        // expected, in the order they were first needed.
        h.Frame(3);
        h.ClickAt(360, 640);
        h.ClickAt(360, 640);
        Assert.Empty(h.Render.Calls);
        Assert.Empty(h.Audio.Played);
        Assert.Equal(["missing sprite resource: \"nope\"", "missing sound resource: \"no_sound\""], h.Errors);
    }

    [Fact]
    public void The_file_log_appends_timestamped_lines_and_lives_under_the_state_folder()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("gownery-log-").FullName, "deep", "log.txt");
        using (var sink = new FileLogSink(path) { MinLevel = LogLevel.Info })
        {
            // Debug is below MinLevel, so two runs leave two lines, not three.
            sink.Write(LogLevel.Debug, "hidden");
            sink.Write(LogLevel.Error, "it broke");
        }
        using (var again = new FileLogSink(path)) again.Write(LogLevel.Info, "second run");
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ERROR it broke$", lines[0]);
        // The level is padded to five characters, hence two spaces after INFO.
        Assert.EndsWith("INFO  second run", lines[1], StringComparison.Ordinal);

        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        var expected = string.IsNullOrEmpty(state)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state", "gownery", "log.txt")
            : Path.Combine(state, "gownery", "log.txt");
        Assert.Equal(expected, FileLogSink.DefaultPath());
    }
}
