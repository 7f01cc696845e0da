namespace Gownery.Engine.Resources;

/// <summary>
/// Resource names come from tables and scene files: they may only name files inside the content
/// root, so absolute paths, ".." steps, backslashes and control characters are refused.
/// </summary>
internal static class SafeName
{
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200) return false;
        if (name.StartsWith('/') || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal)) return false;
        foreach (var ch in name)
            if (char.IsControl(ch)) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}
