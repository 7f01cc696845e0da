using Gownery.Engine.Testing;
using Gownery.Engine.UI;
using Gownery.Game.Data;

namespace Gownery.Game.Tests.Content;

/// <summary>
/// The job popup instances the job's animation template by name; a template that names a member
/// the engine lacks, or a sprite the atlas lacks, would show an empty popup with only a log line.
/// </summary>
public class JobAnimationTemplatesTests
{
    private static readonly ShippedContent C = ShippedContent.Instance;

    public static IEnumerable<object[]> Jobs() =>
        C.Tables.m_ALB.OfType<AlbaTable>().Select(a => new object[] { a.m_Index, a.m_AlbaAniFileName, a.m_ImageFileName });

    [SkippableTheory]
    [MemberData(nameof(Jobs))]
    public void Job_animation_builds_in_the_engine_and_draws_only_atlas_sprites(int job, string template, string picture)
    {
        Skip.IfNot(File.Exists(Path.Combine(C.ContentDir, "generated", "atlas", "atlas.json")), "content/generated is not built");
        using var h = new SceneHarness(C.ContentDir);
        var root = h.World.Resources.Instantiate(template, null);

        Assert.True(root is not null, $"job {job}: template {template} did not build: {string.Join("; ", h.Errors)}");
        Assert.Empty(h.Errors);
        var sprites = root!.GetComponentsInChildren<Sprite>().Select(s => s.SpriteName).ToList();
        Assert.Contains(picture, sprites);
        Assert.True(sprites.Count > 1, $"job {job}: {template} has no effect sprites over its picture");
        Assert.All(sprites, name => Assert.True(h.World.Resources.Sprite(name) is not null, $"job {job}: sprite {name} is not in the atlas"));
    }
}
