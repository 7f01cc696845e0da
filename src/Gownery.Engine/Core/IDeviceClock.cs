namespace Gownery.Engine.Core;

/// <summary>
/// The device's local date and time. Injected so tests can move "now", also backwards, as a
/// user changing the device clock would.
/// </summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}

/// <summary>The real local clock.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    private readonly TimeProvider m_Time;

    public SystemDeviceClock(TimeProvider? time = null) => m_Time = time ?? TimeProvider.System;

    public DateTime Now => m_Time.GetLocalNow().DateTime;
}

/// <summary>A clock that only moves when told to; the harness advances it with every frame.</summary>
public sealed class ManualDeviceClock : IDeviceClock
{
    public ManualDeviceClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan span) => Now += span;
    public void Advance(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}
