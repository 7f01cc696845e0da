namespace Gownery.Game.Data;

/// <summary>
/// A value that views bind to once: a bound view is told the value at once and again after every
/// change, so no writer of the value has to know which labels show it.
/// </summary>
public sealed class Observable<T>(T initial)
{
    private readonly List<Action<T>> m_Views = [];

    public T Value { get; private set; } = initial;

    /// <summary>Changes the value; the views hear of it only when it differs.</summary>
    public void Set(T value)
    {
        if (EqualityComparer<T>.Default.Equals(Value, value)) return;
        Value = value;
        foreach (var view in m_Views.ToArray()) view(value);
    }

    /// <summary>Shows the value in the view now and after every change.</summary>
    public void Bind(Action<T> view)
    {
        m_Views.Add(view);
        view(Value);
    }
}
