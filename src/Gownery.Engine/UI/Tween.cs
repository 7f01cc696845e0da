using Gownery.Engine.Core;
using Gownery.Engine.Logging;

namespace Gownery.Engine.UI;

/// <summary>A running value tween; stop it to drop it without the end callback.</summary>
public sealed class TweenHandle
{
    internal SceneObject? m_Owner;
    internal float m_From, m_To;
    internal double m_Duration, m_Elapsed;
    internal Ease m_Ease;
    internal Action<float>? m_OnStep;
    internal Action? m_OnEnd;

    public bool IsDone { get; internal set; }
    public void Stop() => IsDone = true;
}

public static class Tween
{
    /// <summary>
    /// Drives a value from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>,
    /// calling <paramref name="onStep"/> every frame (the last call gets exactly <paramref name="to"/>)
    /// and then <paramref name="onEnd"/>. Paused while the owner is inactive, dropped when it is destroyed.
    /// </summary>
    public static TweenHandle Value(SceneObject owner, float from, float to, double seconds, Ease ease,
        Action<float>? onStep, Action? onEnd = null) =>
        owner.World.Tweens.Add(new TweenHandle
        {
            m_Owner = owner, m_From = from, m_To = to, m_Duration = Math.Max(0, seconds), m_Ease = ease,
            m_OnStep = onStep, m_OnEnd = onEnd,
        });
}

/// <summary>Steps the tweens of a world once per frame, after routines.</summary>
public sealed class TweenRunner
{
    private readonly World m_World;
    private readonly List<TweenHandle> m_Tweens = [];

    internal TweenRunner(World world) => m_World = world;

    public int Count => m_Tweens.Count(t => !t.IsDone);

    internal TweenHandle Add(TweenHandle t)
    {
        m_Tweens.Add(t);
        return t;
    }

    internal void Tick()
    {
        var dt = m_World.Time.Delta;
        var n = m_Tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = m_Tweens[i];
            if (t.IsDone) continue;
            if (t.m_Owner is { } o && o.IsDestroying) { t.IsDone = true; continue; }
            if (t.m_Owner is { ActiveInHierarchy: false }) continue;
            t.m_Elapsed += dt;
            var p = t.m_Duration <= 0 ? 1 : Math.Min(1, t.m_Elapsed / t.m_Duration);
            var v = p >= 1 ? t.m_To : t.m_From + (float)((t.m_To - t.m_From) * Easing.Apply(t.m_Ease, p));
            try
            {
                t.m_OnStep?.Invoke(v);
                if (p >= 1) { t.IsDone = true; t.m_OnEnd?.Invoke(); }
            }
            catch (Exception e)
            {
                Log.Error($"{t.m_Owner?.Path ?? "(tween)"}: tween callback failed", e);
                t.IsDone = true;
            }
        }
        m_Tweens.RemoveAll(static t => t.IsDone);
    }
}
