using Gownery.Game.Core;
using Gownery.Game.Dressing;

namespace Gownery.Game.OutfitCodes;

/// <summary>
/// Puts a read code on in the dressing room as one undoable step. What she owns is simply worn;
/// the rest goes on as try-on previews, so the room's preview bar shows their price with Buy
/// all, and nothing unowned reaches the costume file, a saved set or the server.
/// </summary>
public static class CodeWearing
{
    /// <summary>Wears the costume (an empty slot gets the room's default); true when some of it is previewed.</summary>
    public static bool Wear(SelectCharWindow room, int[] costume)
    {
        var look = new int[DeckInfo.SlotCount];
        for (var slot = 0; slot < look.Length; slot++)
            look[slot] = slot < costume.Length && costume[slot] != -1 ? costume[slot] : room.m_iDefaultIndex[slot];
        CostumeRules.Apply(look);

        var tools = room.Tools;
        // Try-on first: the room only lets unowned items stay on while it is on.
        var previews = look.Any(Dressing.Tools.WardrobeTools.IsPreview);
        if (previews) tools.m_TryOn = true;
        room.ChangeCostume(worn => look.CopyTo(worn, 0));
        // She sees the look, not the chat it came from.
        if (Main.m_NormalChatting_Window.m_isVisible) Main.m_NormalChatting_Window.CloseWindow();
        return previews;
    }
}
