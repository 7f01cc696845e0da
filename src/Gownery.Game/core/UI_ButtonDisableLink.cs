using Gownery.Engine.Core;

namespace Gownery.Game.Core;

/// <summary>Marks a label under a button whose colour follows the button's enabled state.</summary>
public sealed class UI_ButtonDisableLink : Behaviour;
