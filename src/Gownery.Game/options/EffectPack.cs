using Gownery.Engine.Core;

namespace Gownery.Game.Options;

/// <summary>
/// Groups visual effects (its direct children) and plays, restarts and stops them by name.
/// Effects restart by being hidden and shown again.
/// </summary>
public sealed class EffectPack : Behaviour
{
    public readonly List<SceneObject> m_Effects = [];
    public SceneObject? m_pCurOnEffect;
    public bool m_initOnce = true;
    public bool m_isFXSoundOn = true;

    /// <summary>Effect sounds are muted together; the engine's one-shot sounds have no sources, so this is the flag they read.</summary>
    public bool m_Muted;

    protected internal override void Awake()
    {
        if (!m_initOnce) return;
        m_initOnce = false;
        m_Effects.AddRange(Owner.Children);
    }

    public void PlayEffect(string _EffectName)
    {
        if (string.IsNullOrEmpty(_EffectName)) return;
        m_pCurOnEffect = Find(_EffectName);
        if (m_pCurOnEffect is null) return;
        m_pCurOnEffect.SetActive(false);
        m_pCurOnEffect.SetActive(true);
    }

    public void StopEffect(string _EffectName)
    {
        m_pCurOnEffect = Find(_EffectName);
        m_pCurOnEffect?.SetActive(false);
    }

    public void StopEffects()
    {
        foreach (var e in m_Effects) e.SetActive(false);
    }

    public void SetFXSoundOnOff(bool _isPlay) => m_Muted = !_isPlay;

    private SceneObject? Find(string name) => m_Effects.FirstOrDefault(e => e.Name == name);
}
