using System.Numerics;
using Gownery.Engine.Core;

namespace Gownery.Game.StockUi;

/// <summary>Bounces its children one after another while shown: the "working on it" sign of the loading panel.</summary>
public sealed class LoadingDots : Behaviour
{
    public float m_Height = 14;
    public float m_Period = 0.9f;

    private Vector3[] m_Rest = [];

    protected internal override void Awake() => m_Rest = Owner.Children.Select(c => c.LocalPosition).ToArray();

    protected internal override void Update()
    {
        var n = Math.Min(m_Rest.Length, Owner.ChildCount);
        for (var i = 0; i < n; i++)
        {
            var phase = (Time.Now / m_Period - i * 0.18) % 1.0;
            var lift = phase < 0.5 ? (float)Math.Sin(phase * 2 * Math.PI) * m_Height : 0;
            Owner.GetChild(i).LocalPosition = m_Rest[i] + new Vector3(0, Math.Max(0, lift), 0);
        }
    }
}
