/*
 * Loads main.yaml in a scene harness and checks the scene data itself: that boot fills the
 * registries and shows the title, that windows do not share widget ids, and that templates build
 * and name only sprites the atlas has. Each test loads its own scene and disposes it at the end.
 */
using Gownery.Engine.Testing;
using Gownery.Engine.UI;
using Gownery.Game.Core;

namespace Gownery.Game.Tests.Core;

public class BootSceneTests
{
    [Fact]
    public void The_boot_scene_loads_fills_the_registry_and_shows_the_title_on_cream()
    {
        using var h = SceneHarness.FromFile("main.yaml");
        h.Frame(2);

        Assert.True(UI_IDManager.m_Init);
        Assert.Same(h.Obj("Main/UI Root (2D)/LoginWindow").GetComponent<LoginWindow>(), Main.m_LoginWindow);
        Assert.Equal(30, h.World.Time.TargetFrameRate);
        var title = h.Obj("Main/UI Root (2D)/TitleArea/Title").GetComponent<Sprite>()!;
        // The picture follows the selected language: index 0 expects title, any other index
        // title_eng.
        Assert.Equal(Main.m_UserData.m_SelectedLanguageIndex == 0 ? "title" : "title_eng", title.SpriteName);
        Assert.Equal(new Engine.Backend.RectF(0, 0, 720, 1280), title.ScreenRect);
        Assert.Equal(new Engine.Backend.Color32(0xFF, 0xF6, 0xE9), h.Obj("Main/UI Root (2D)/TitleArea/Background").GetComponent<Sprite>()!.Color);
        // Only errors that point into a scene file or report a missing sprite fail the test;
        // others are let through.
        Assert.DoesNotContain(h.Errors, e => e.Contains(".yaml:", StringComparison.Ordinal) || e.Contains("missing sprite", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_widget_id_names_one_object_only_so_no_window_binds_another_windows_widget()
    {
        using var h = SceneHarness.FromFile("main.yaml");
        // Label ids (20000 and up) name texts and may repeat; the others are looked up by windows.
        var shared = h.Root!.GetComponentsInChildren<UI_ID>().Where(t => t.m_ID is >= 0 and < 20000)
            .GroupBy(t => t.m_ID).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(t => t.Owner.Path))}");
        Assert.Empty(shared);
    }

    [SkippableFact]
    public void Every_template_builds_and_every_sprite_the_scene_files_name_is_in_the_atlas()
    {
        using var h = SceneHarness.FromFile("main.yaml");
        var res = h.World.Resources;
        // The atlas is a generated file, so a checkout without it skips the test instead of
        // failing.
        Skip.IfNot(File.Exists(Path.Combine(res.GeneratedFolder, "atlas", "atlas.json")), "content/generated not built yet");
        var holder = new Engine.Core.SceneObject("holder");
        // Templates are built under an inactive holder, so their objects do not become active in
        // the scene.
        holder.SetActive(false);
        var built = new List<Engine.Core.SceneObject> { h.Root! };
        foreach (var name in res.Templates.Names.ToList())
            built.Add(res.Instantiate(name, holder) ?? throw new Xunit.Sdk.XunitException($"template {name} does not build: {string.Join("; ", h.Errors)}"));

        // Names come from both widget sprites and sprite renderers; blank ones are dropped because
        // they ask for no picture.
        var names = built.SelectMany(o => o.GetComponentsInChildren<Sprite>().Select(s => s.SpriteName))
            .Concat(built.SelectMany(o => o.GetComponentsInChildren<SpriteRenderer>().Select(s => s.Sprite)))
            .Where(n => n.Length > 0).Distinct().ToList();
        Assert.NotEmpty(names);
        Assert.DoesNotContain(names, n => res.Atlas.Find(n) is null);
    }
}
