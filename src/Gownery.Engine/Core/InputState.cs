using System.Numerics;
using Gownery.Engine.Backend;

namespace Gownery.Engine.Core;

/// <summary>What the current frame's input was, for behaviours that poll (the back key check).</summary>
public sealed class InputState
{
    private InputFrame m_Frame = new();
    private int m_KeyHolds;

    internal void Set(InputFrame frame) => m_Frame = frame;

    public InputFrame Frame => m_Frame;

    /// <summary>True when the key went down this frame (never while the keys are held by a layer over the game).</summary>
    public bool GetKeyDown(EngineKey key) => m_KeyHolds == 0 && m_Frame.KeysPressed.Contains(key);

    /// <summary>
    /// True while a modal layer drawn over the whole game (a store sheet, an ad) holds the keyboard:
    /// polled keys read as up and the focused text input gets nothing; the holder reads <see cref="Frame"/>.
    /// </summary>
    public bool KeysHeld => m_KeyHolds > 0;

    public void HoldKeys() => m_KeyHolds++;

    public void ReleaseKeys() => m_KeyHolds = Math.Max(0, m_KeyHolds - 1);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(EngineKey.Escape);

    public Vector2? Pointer => m_Frame.Pointer;
}
