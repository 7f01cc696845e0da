using Gownery.Engine.UI;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Content;

/// <summary>A text field draws its caret, its selection and its 한/A mark itself: above its own plate, or they never show.</summary>
public class TextFieldDrawOrderTests
{
    [Fact]
    public void Every_text_field_draws_above_the_plate_it_sits_on()
    {
        using var g = BootedGame.Boot().ToDressingRoom();
        var hidden = new List<string>();
        var fields = 0;
        foreach (var o in g.H.World.AllObjects())
            foreach (var field in o.GetComponents<TextInput>())
            {
                fields++;
                foreach (var plate in o.GetComponents<Sprite>())
                    if (plate.Depth >= field.Depth) hidden.Add($"{o.Path}: field depth {field.Depth}, plate {plate.SpriteName} depth {plate.Depth}");
            }
        Assert.True(fields >= 4, $"only {fields} text fields found");
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }
}
