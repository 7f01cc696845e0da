using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.UI;
using Gownery.Game.Platform;

namespace Gownery.Game.Core;

/// <summary>The device's unique id as the platform reports it.</summary>
public static class OpenUDID
{
    public static string open_udid = "unknown";

    public static string GetUDID() => GamePlatform.Device.UniqueId;

    public static string value() => GamePlatform.Device.UniqueId;

    public static void setOptOut(bool _opt_out)
    {
    }
}

/// <summary>Shows the device id in a label on its first frame.</summary>
public sealed class DeviceID : Behaviour
{
    public Label? m_IDLabel;

    protected internal override void Start()
    {
        if (m_IDLabel is not null) m_IDLabel.Text = OpenUDID.GetUDID();
    }
}

/// <summary>While enabled, shows the latest log line and its detail.</summary>
public sealed class LogCallback : Behaviour, ILogSink
{
    public Label? output;
    public Label? stack;

    protected internal override void OnEnable() => Log.AddSink(this);

    protected internal override void OnDisable() => Log.RemoveSink(this);

    // Log lines may come from any thread; the labels are touched on the frame thread only.
    public void Write(LogLevel level, string message) => World.Queue.Post(() =>
    {
        var cut = message.IndexOf('\n', StringComparison.Ordinal);
        if (output is not null) output.Text = cut < 0 ? message : message[..cut];
        if (stack is not null) stack.Text = cut < 0 ? "" : message[(cut + 1)..];
    });
}

/// <summary>Shows the frame rate from a smoothed frame time.</summary>
public sealed class FPSSHOW : Behaviour
{
    public Label? m_Text;
    private double m_Smoothed = 1.0 / 30;

    protected internal override void Update()
    {
        var delta = Time.Delta;
        if (delta > 0) m_Smoothed += (delta - m_Smoothed) * 0.1;
        if (m_Text is not null && m_Smoothed > 0)
            m_Text.Text = string.Format(CultureInfo.CurrentCulture, "{0:N0} FPS", 1 / m_Smoothed);
    }
}
