/*
 * Checks which texts TextWarmup.Labels asks a text backend to prepare, and at which sizes.
 * RecordingText passes measuring on to HeadlessTextBackend, so layouts come out with usable sizes,
 * and it stores every Warm call as a text and size pair. The test builds a scene with hidden,
 * scaled, shrinking and empty labels, runs the warm-up and inspects that list.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Headless;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;

namespace Gownery.Engine.Tests;

public sealed class TextWarmupTests
{
    /// <summary>Measures like the headless backend and records what it is asked to warm.</summary>
    private sealed class RecordingText : ITextBackend
    {
        private readonly HeadlessTextBackend m_Inner = new();
        public List<(string Text, float Size)> Warmed { get; } = [];
        /// <summary>
        /// Measuring must give real numbers, because ShrinkToFit derives its font size from them.
        /// </summary>
        public float LineHeight(float size) => m_Inner.LineHeight(size);
        public float Advance(int codepoint, float size) => m_Inner.Advance(codepoint, size);
        public void DrawRun(ReadOnlySpan<char> text, Vector2 pos, float size, Color32 color) { }
        public void Warm(string text, float size) => Warmed.Add((text, size));
    }

    [Fact]
    public void Labels_warm_at_their_drawn_size_hidden_ones_included_and_extra_texts_once_per_size()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              children:
                - name: Hidden
                  active: false
                  components: [ { Label: { Text: "Later", FontSize: 20, Size: [200, 40] } } ]
                - name: Button
                  scale: 0.5
                  children:
                    - name: Caption
                      components: [ { Label: { Text: "Half", FontSize: 20, Size: [200, 40] } } ]
                - name: Long
                  components: [ { Label: { Text: "가나다라마바사아", FontSize: 40, Size: [160, 50], Wrap: false, ShrinkToFit: true } } ]
                - name: Empty
                  components: [ { Label: { Text: "", FontSize: 20, Size: [100, 40] } } ]
            """, "");
        var text = new RecordingText();
        // Taken from the same backend the warm-up uses, so the exact float comparison below can
        // hold.
        var shrunk = h.Obj("Root/Long").GetComponent<Label>()!.GetLayout(text).FontSize;
        Assert.True(shrunk < 40);

        TextWarmup.Labels(h.Obj("Root"), text, "0123");

        Assert.Contains(("Later", 20f), text.Warmed);
        // The parent's scale of 0.5 turns font size 20 into a drawn size of 10.
        Assert.Contains(("Half", 10f), text.Warmed);
        Assert.Contains(("가나다라마바사아", shrunk), text.Warmed);
        Assert.DoesNotContain(text.Warmed, w => w.Text.Length == 0);
        // The extra texts once for each size labels are set at (20, 10 and 40), however many labels share it.
        Assert.Equal([10f, 20f, 40f], text.Warmed.Where(w => w.Text == "0123").Select(w => w.Size).Order());
    }
}
