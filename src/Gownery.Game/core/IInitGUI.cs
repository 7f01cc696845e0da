namespace Gownery.Game.Core;

/// <summary>
/// A behaviour that binds its widgets once at boot: <see cref="Main"/> calls it on every active
/// object of its subtree after the registry slots and the UI ids are in place.
/// </summary>
public interface IInitGUI
{
    void InitGUI();
}
