using System.Reflection;
using Gownery.Engine.UI;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Core;

public class ButtonBindingTests
{
    /// <summary>
    /// A click on a binding whose object has no such method does nothing at all, so a typo in a
    /// scene file or a bind call would leave a dead button: every binding of the booted game, in
    /// every window (closed ones and list templates included), must name a method its object has.
    /// </summary>
    [Fact]
    public void Every_button_of_the_booted_game_names_a_handler_its_object_has()
    {
        using var game = BootedGame.Boot().ToDressingRoom();
        var buttons = game.H.World.AllObjects().SelectMany(o => o.GetComponents<Button>()).ToList();
        Assert.True(buttons.Count > 50, $"only {buttons.Count} buttons found");

        var dead = (from button in buttons
                    from binding in button.OnClick
                    where binding.Target is not null && binding.Handler.Length > 0
                          && !binding.Target.GetComponents<Engine.Core.Behaviour>().Any(b => HasHandler(b.GetType(), binding.Handler))
                    select $"{button.Owner.Path} → {binding.Target!.Path}.{binding.Handler}").ToList();
        Assert.Empty(dead);
    }

    private static bool HasHandler(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
            if (type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes) is not null)
                return true;
        return false;
    }
}
