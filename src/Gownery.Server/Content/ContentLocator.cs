namespace Gownery.Server.Content;

/// <summary>Finds the shipped content folder: beside the executable, else up towards the repo root.</summary>
public static class ContentLocator
{
    public static string? Find(string? configured)
    {
        if (!string.IsNullOrWhiteSpace(configured))
            return configured;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "GameTable")))
                return candidate;
            dir = dir.Parent;
        }
        return null;
    }
}
