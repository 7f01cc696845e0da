using System.Numerics;
using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

/// <summary>
/// Groups the widgets below it: they draw at its sorting order (panels are spaced 100 apart; widgets
/// inside by depth), with its alpha multiplied in, and, with <see cref="Clipping"/>, only inside
/// its clip rectangle (centred on the object, <see cref="ClipSize"/> units).
/// </summary>
public sealed class Panel : Behaviour
{
    public int Sort { get; set; }
    public float Alpha { get; set; } = 1;
    public bool Clipping { get; set; }
    public Vector2 ClipSize { get; set; }
}
