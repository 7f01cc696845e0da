namespace Gownery.Engine.UI;

/// <summary>A behaviour that tags its object with an integer UI id (the game's id tag implements it).</summary>
public interface IUiTag
{
    int UiId { get; }
}
