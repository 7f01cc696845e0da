namespace Gownery.Server.Operations;

/// <summary>Whether this instance should be sent players: warmed up, and not draining before it stops.</summary>
public sealed class Readiness(bool warm)
{
    private volatile bool m_warm = warm;
    private volatile bool m_draining;

    /// <summary>The header the warm-up's own requests carry, with <see cref="WarmUpToken"/>: they are neither metrics nor request log lines.</summary>
    public const string WarmUpHeader = "X-Gownery-Warm-Up";

    /// <summary>A secret of this process's own, so no client can have its requests left uncounted.</summary>
    public string WarmUpToken { get; } = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    public bool IsWarmUp(Microsoft.AspNetCore.Http.HttpRequest request) =>
        request.Headers.TryGetValue(WarmUpHeader, out var token) && token == WarmUpToken;

    public bool Warm => m_warm;
    public bool Draining => m_draining;

    public void WarmedUp() => m_warm = true;
    public void StartDraining() => m_draining = true;
}
