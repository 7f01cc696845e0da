/*
 * Checks that ScenePreload.Warm does not throw for a root without scenes, a malformed main.yaml, a
 * valid one or a missing folder, and that scene loading still works afterwards.
 */
using Gownery.Engine.Scenes;
using Gownery.Engine.Testing;

namespace Gownery.Engine.Tests;

public class ScenePreloadTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("scene:\n  name: [unclosed\n")]
    [InlineData("scene:\n  name: A\n")]
    public void Warming_never_throws_and_loading_still_reports_file_and_line(string? mainYaml)
    {
        var root = Directory.CreateTempSubdirectory("gownery-preload-").FullName;
        if (mainYaml is not null)
        {
            Directory.CreateDirectory(Path.Combine(root, "scene"));
            File.WriteAllText(Path.Combine(root, "scene", "main.yaml"), mainYaml);
        }

        ScenePreload.Warm(root);
        ScenePreload.Warm(Path.Combine(root, "no-such-folder"));

        using var h = new SceneHarness(contentRoot: "");
        var e = Assert.Throws<SceneFileException>(() => h.Load("scene:\n  name: A\n  components: [ { NoSuchThing: { } } ]\n", "t.yaml"));
        Assert.StartsWith("t.yaml:3:", e.Errors[0], StringComparison.Ordinal);
        // A failed load must leave the harness able to load the next scene.
        Assert.Equal("B", h.Load("scene:\n  name: B\n  components: [ { RefHolder: { m_Count: 2 } } ]\n", "u.yaml").Name);
    }
}
