/*
 * Names the step that Stage's routine acts on, beginning at NONE.
 */
namespace Gownery.Game.Core;

/// <summary>The game flow's states.</summary>
public enum GAMEROOMSTATE
{
    NONE = 0,
    GOOGLELOGIN = 1,
    LOGIN = 2,
    TITLE = 3,
    SELECTCHAR = 4,
    READY = 5,
    PLAYING = 6,
    RESULTS = 7,
}
