namespace Gownery.Server.Operations;

/// <summary>Whether this instance should be sent players: warmed up, and not draining before it stops.</summary>
public sealed class Readiness(bool warm)
{
    private volatile bool m_warm = warm;
    private volatile bool m_draining;

    public bool Warm => m_warm;
    public bool Draining => m_draining;

    public void WarmedUp() => m_warm = true;
    public void StartDraining() => m_draining = true;
}
