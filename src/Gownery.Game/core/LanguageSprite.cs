using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.Core;

/// <summary>
/// Picks its sprite by the player's language when it starts: pictures with words in them (the
/// title behind the loading and the first message) must not show Korean to an English player.
/// </summary>
public sealed class LanguageSprite : Behaviour
{
    public string Korean = "";
    public string English = "";

    protected internal override void Start()
    {
        if (Owner.GetComponent<Sprite>() is not { } sprite || Main.m_UserData is null) return;
        var name = Main.m_UserData.m_SelectedLanguageIndex == 0 ? Korean : English;
        if (name.Length > 0) sprite.SpriteName = name;
    }
}
