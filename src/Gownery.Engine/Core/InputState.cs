using System.Numerics;
using Gownery.Engine.Backend;

namespace Gownery.Engine.Core;

/// <summary>What the current frame's input was, for behaviours that poll (the back key check).</summary>
public sealed class InputState
{
    private InputFrame m_Frame = new();

    internal void Set(InputFrame frame) => m_Frame = frame;

    public InputFrame Frame => m_Frame;

    /// <summary>True when the key went down this frame.</summary>
    public bool GetKeyDown(EngineKey key) => m_Frame.KeysPressed.Contains(key);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(EngineKey.Escape);

    public Vector2? Pointer => m_Frame.Pointer;
}
