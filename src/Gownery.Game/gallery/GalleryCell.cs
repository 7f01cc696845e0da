using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.StockUi;

namespace Gownery.Game.Gallery;

/// <summary>One photo in the gallery's grid: its thumbnail (a region of the shared atlas), a soft block while it loads, or the mark of a file that cannot be shown.</summary>
public sealed class GalleryCell : PoolCell
{
    public Picture? m_Picture;
    public SceneObject? m_Placeholder;
    public SceneObject? m_Mark;
    public Label? m_MarkLabel;

    /// <summary>The cell's mark under a file that cannot be shown.</summary>
    public const int MarkText = 20630;

    /// <summary>The photo's place in the gallery's list, newest first.</summary>
    public int m_Index = -1;

    private enum Look { None, Loading, Thumb, Mark }

    private Look m_Look;

    /// <summary>Its thumbnail or its mark is up: nothing more is coming.</summary>
    public bool Shown => m_Look is Look.Thumb or Look.Mark;

    public void Bind(int index)
    {
        m_Index = index;
        ShowLoading();
    }

    public void ShowThumb(ITexture atlas, RectF region)
    {
        if (m_Picture is not null)
        {
            m_Picture.Texture = atlas;
            m_Picture.Region = region;
        }
        Set(Look.Thumb);
    }

    public void ShowLoading()
    {
        m_Picture?.Texture = null;
        Set(Look.Loading);
    }

    public void ShowMark()
    {
        m_Picture?.Texture = null;
        if (m_MarkLabel is { Text.Length: 0 }) m_MarkLabel.Text = ErrorList.GetErrorText(MarkText);
        Set(Look.Mark);
    }

    private void Set(Look look)
    {
        if (m_Look == look) return;
        m_Look = look;
        m_Placeholder?.SetActive(look == Look.Loading);
        m_Mark?.SetActive(look == Look.Mark);
    }

    public void ClickPhoto() => Main.m_GalleryWindow?.OpenPhoto(m_Index);
}
