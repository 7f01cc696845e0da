/*
 * Builds a small scene from YAML and drives its EffectPack through playing, stopping and muting in
 * one test. The steps share one harness and one pack, so the assertions depend on the calls before
 * them. Hearts, for example, must be the current effect before the empty name can be shown to
 * change nothing.
 */
using Gownery.Engine.Testing;
using Gownery.Game.Options;

namespace Gownery.Game.Tests.Launch;

public class EffectPackTests
{
    private const string Scene = """
        scene:
          name: Pack
          components: [ { EffectPack: {} } ]
          children:
            - name: Sparkle
            - name: Hearts
              active: false
              children:
                - name: Inner
            - name: Stars
              active: false
        """;

    [Fact]
    public void Effects_are_the_direct_children_played_and_stopped_by_name()
    {
        using var h = SceneHarness.FromYaml(Scene, contentRoot: "");
        var pack = h.Obj("Pack").GetComponent<EffectPack>()!;
        // Inner is not in the list because it is a child of Hearts, and the order is that of the
        // scene.
        Assert.Equal(["Sparkle", "Hearts", "Stars"], pack.m_Effects.Select(e => e.Name));

        pack.PlayEffect("Hearts");
        Assert.True(pack.m_Effects[1].ActiveSelf);
        Assert.Same(pack.m_Effects[1], pack.m_pCurOnEffect);

        pack.PlayEffect("");
        Assert.Same(pack.m_Effects[1], pack.m_pCurOnEffect);

        pack.PlayEffect("Sparkle");
        Assert.True(pack.m_Effects[0].ActiveSelf);
        Assert.False(pack.m_Effects[2].ActiveSelf);

        pack.StopEffect("Sparkle");
        Assert.False(pack.m_Effects[0].ActiveSelf);
        pack.StopEffect("nothing");
        // Checked after both stops, so it does not tell which of them cleared the current effect.
        Assert.Null(pack.m_pCurOnEffect);

        pack.StopEffects();
        Assert.All(pack.m_Effects, e => Assert.False(e.ActiveSelf));
        pack.SetFXSoundOnOff(false);
        Assert.True(pack.m_Muted);
        pack.SetFXSoundOnOff(true);
        Assert.False(pack.m_Muted);
    }
}
