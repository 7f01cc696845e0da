namespace Gownery.Engine.Scenes;

/// <summary>A scene or template file that does not load; every message reads "file:line: what did not resolve".</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(IReadOnlyList<string> errors)
        : base(errors.Count == 1 ? errors[0] : $"{errors[0]} (and {errors.Count - 1} more)\n{string.Join('\n', errors)}")
    {
        Errors = errors;
    }

    public SceneFileException() : this(["scene file error"]) { }

    public SceneFileException(string message) : this([message]) { }

    public SceneFileException(string message, Exception inner) : base(message, inner) => Errors = [message];

    public IReadOnlyList<string> Errors { get; }
}
