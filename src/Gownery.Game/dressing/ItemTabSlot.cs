using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.StockUi;

namespace Gownery.Game.Dressing;

/// <summary>One category tab: its back and front pictures, and a selected look.</summary>
public sealed class ItemTabSlot : PoolCell
{
    public Sprite? m_ItemImageBackSprite;
    public Sprite? m_ItemImageFrontSprite;
    public CategoryTable? m_pCAT;

    /// <summary>Shown while this tab's category is the one listed (optional).</summary>
    public SceneObject? m_SelectedRoot;

    /// <summary>Shown while a random outfit keeps this tab's slot (optional).</summary>
    public SceneObject? m_LockedRoot;

    public void SetData(CategoryTable _pCAT)
    {
        m_pCAT = _pCAT;
        if (m_ItemImageBackSprite is not null) m_ItemImageBackSprite.SpriteName = _pCAT.m_BackSpriteName;
        if (m_ItemImageFrontSprite is not null) m_ItemImageFrontSprite.SpriteName = _pCAT.m_FrontSpriteName;
    }

    public void SetSelected(bool selected) => m_SelectedRoot?.SetActive(selected);

    public void SetLocked(bool locked) => m_LockedRoot?.SetActive(locked);

    public void Click()
    {
        if (m_pCAT is not null) Main.m_SelectCharWindow?.ClickItemTab(m_pCAT);
    }
}
