using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.StockUi;

namespace Gownery.Game.Core;

/// <summary>The title window: the title picture in the player's language and the Start button.</summary>
public sealed class LoginWindow : GameWindow
{
    public Sprite? m_TitleSprite;

    protected override int PanelId => 100;

    protected internal override bool ClosesOnBack => false;

    protected override void Bind()
    {
        m_TitleSprite = Require<Sprite>(102);
        Button(101, nameof(ClickStartBtn));
    }

    /// <summary>The title picture for the player's language; null keeps the scene's.</summary>
    private static string? TitleSpriteName() => Main.m_UserData.m_SelectedLanguageIndex switch
    {
        0 => "title",
        1 => "title_eng",
        _ => null,
    };

    /// <summary>Starts loading the title's pages, so they are in by the time it opens.</summary>
    public void WarmPages() =>
        World.Resources.Preload([TitleSpriteName() ?? m_TitleSprite?.SpriteName ?? "", "ui"]);

    public override void OpenWindow()
    {
        if (m_TitleSprite is not null && TitleSpriteName() is { } title) m_TitleSprite.SpriteName = title;
        base.OpenWindow();
    }

    public void ClickStartBtn() => Main.m_Stage.SetState(GAMEROOMSTATE.SELECTCHAR);

    // Enter or Space presses Start, as players expect of a title screen; not while a message box waits for an answer.
    protected internal override void Update()
    {
        if (!m_isVisible || Main.m_MessageBoxManager.isShow) return;
        var input = World.Input;
        if (input.GetKeyDown(EngineKey.Enter) || input.GetKeyDown(EngineKey.Space)) ClickStartBtn();
    }
}
