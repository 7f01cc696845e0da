namespace Gownery.ContentBuild;

/// <summary>Broken content: the message names the file and line and is shown to the author as is.</summary>
internal sealed class ContentException(string message) : Exception(message);
