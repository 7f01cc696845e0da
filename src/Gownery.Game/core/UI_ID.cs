using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.Core;

/// <summary>Tags a UI object with the integer id windows look it up by; -1 means "not registered".</summary>
public sealed class UI_ID : Behaviour, IUiTag
{
    public int m_ID;

    public int UiId => m_ID;
}
