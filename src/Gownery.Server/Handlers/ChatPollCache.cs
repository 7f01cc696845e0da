using Gownery.Server.Endpoint;

namespace Gownery.Server.Handlers;

/// <summary>
/// Answers to chat polls, per channel and "LastMessageTime", kept until a line is stored in that
/// channel. Polls outnumber lines many times over and most ask the same question. Only for a
/// database this process alone writes chat to (SQLite); with several instances each one's cache
/// would miss the others' lines, so it is off there.
/// </summary>
public sealed class ChatPollCache(bool enabled)
{
    // Bounds against polls of made-up channels and times.
    private const int MaxChannels = 256, MaxAnswersPerChannel = 8;
    private readonly Lock m_lock = new();
    private readonly Dictionary<int, Dictionary<long, Reply>> m_channels = [];
    private long m_generation;

    public bool Enabled => enabled;

    /// <summary>A cached answer, or false with the generation to hand back to <see cref="Put"/>.</summary>
    public bool TryGet(int channel, long after, out Reply? answer, out long generation)
    {
        answer = null;
        lock (m_lock)
        {
            generation = m_generation;
            return enabled && m_channels.TryGetValue(channel, out var answers) && answers.TryGetValue(after, out answer);
        }
    }

    /// <summary>Keeps an answer read from the database, unless a line was stored since the read began.</summary>
    public void Put(int channel, long after, long generation, Reply answer)
    {
        if (!enabled)
            return;
        lock (m_lock)
        {
            if (generation != m_generation)
                return;
            if (!m_channels.TryGetValue(channel, out var answers))
            {
                if (m_channels.Count >= MaxChannels)
                    m_channels.Clear();
                m_channels[channel] = answers = [];
            }
            if (answers.Count >= MaxAnswersPerChannel)
                answers.Clear();
            answers[after] = answer;
        }
    }

    /// <summary>A line was stored in the channel (called after its commit).</summary>
    public void Changed(int channel)
    {
        lock (m_lock)
        {
            m_generation++;
            m_channels.Remove(channel);
        }
    }
}
