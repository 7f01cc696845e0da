using System.Collections.Concurrent;
using System.Diagnostics;

namespace Gownery.Platform.Desktop.Share;

/// <summary>One thing the share sheet can do with the picture.</summary>
public enum ShareAction
{
    CopyImage,
    OpenFolder,
    OpenFile,
}

/// <summary>A command to run: a program and its arguments as a list (never a shell line), and bytes for its input.</summary>
public sealed record ShareCommand(string Program, IReadOnlyList<string> Arguments, string? InputFile = null)
{
    public override string ToString() => string.Join(' ', [Program, .. Arguments]);
}

/// <summary>
/// The desktop programs the share sheet relies on, found on PATH: the clipboard of the session
/// (wl-copy under Wayland, xclip under X11, both given the picture as image/png) and xdg-open for
/// the folder and the picture, offered only when the desktop names an application for folders or
/// for PNG pictures (xdg-mime). An action the desktop cannot carry out is not offered.
/// </summary>
/// <param name="hasOpener">Whether an application opens this MIME type; null asks xdg-mime (once per type).</param>
public sealed class ShareTools(Func<string, string?> env, Func<string, bool> isExecutable, Func<string, bool>? hasOpener = null)
{
    public const string FolderType = "inode/directory";
    public const string PictureType = "image/png";

    private readonly ConcurrentDictionary<string, bool> m_Openers = new(StringComparer.Ordinal);

    public static ShareTools Desktop { get; } = new(Environment.GetEnvironmentVariable, IsExecutable);

    public IReadOnlyList<ShareAction> Available()
    {
        var list = new List<ShareAction>();
        if (ClipboardTool().Program is not null) list.Add(ShareAction.CopyImage);
        if (Find("xdg-open") is not null)
        {
            if (HasOpener(FolderType)) list.Add(ShareAction.OpenFolder);
            if (HasOpener(PictureType)) list.Add(ShareAction.OpenFile);
        }
        return list;
    }

    /// <summary>Asks the desktop its answers ahead, off the frame thread, so the sheet opens at once.</summary>
    public ShareTools WarmedUp()
    {
        _ = Task.Run(Available);
        return this;
    }

    private bool HasOpener(string mimeType) => m_Openers.GetOrAdd(mimeType, t => hasOpener?.Invoke(t) ?? AskXdgMime(t));

    // "xdg-mime query default TYPE" prints the desktop file of the default application, or nothing.
    private bool AskXdgMime(string mimeType)
    {
        if (Find("xdg-mime") is not { } program) return false;
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["query", "default", mimeType]) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return false;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000)) { p.Kill(); return false; }
            return p.ExitCode == 0 && output.Wait(500) && output.Result.Trim().Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The command for an action on this file; null when this desktop lacks what it needs.</summary>
    public ShareCommand? For(ShareAction action, string file) => action switch
    {
        ShareAction.CopyImage => Clipboard(file),
        ShareAction.OpenFolder => Folder(Path.GetDirectoryName(Path.GetFullPath(file))!),
        ShareAction.OpenFile => Find("xdg-open") is { } open ? new ShareCommand(open, [Path.GetFullPath(file)]) : null,
        _ => null,
    };

    /// <summary>The command that opens this folder in the file manager; null when this desktop has no opener.</summary>
    public ShareCommand? Folder(string folder) => Find("xdg-open") is { } open ? new ShareCommand(open, [Path.GetFullPath(folder)]) : null;

    private ShareCommand? Clipboard(string file) => ClipboardTool() switch
    {
        ({ } wl, true) => new ShareCommand(wl, ["--type", "image/png"], InputFile: file),
        ({ } xclip, false) => new ShareCommand(xclip, ["-selection", "clipboard", "-t", "image/png", "-i", file]),
        _ => null,
    };

    // The session's own clipboard: Wayland's when there is one, else X11's.
    private (string? Program, bool Wayland) ClipboardTool()
    {
        if (env("WAYLAND_DISPLAY") is { Length: > 0 } && Find("wl-copy") is { } wl) return (wl, true);
        if (env("DISPLAY") is { Length: > 0 } && Find("xclip") is { } xclip) return (xclip, false);
        return (null, false);
    }

    private string? Find(string program)
    {
        foreach (var dir in (env("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (isExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        return (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }

    /// <summary>
    /// Runs a command. It has done its job when it ends with code 0, or when it is still running after
    /// <paramref name="graceSeconds"/>: an opener may wait for the viewer it started, and a clipboard
    /// tool may stay to serve the picture; both are left running.
    /// </summary>
    public static async Task<ShareRun> Run(ShareCommand command, double graceSeconds)
    {
        var name = Path.GetFileName(command.Program);
        var psi = new ProcessStartInfo(command.Program)
        {
            UseShellExecute = false,
            // Output is not redirected: the clipboard tools leave a helper running that would hold our pipes open.
            RedirectStandardInput = command.InputFile is not null,
        };
        foreach (var a in command.Arguments) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return new ShareRun(false, $"{name} did not start");
            if (command.InputFile is { } input)
            {
                var file = File.OpenRead(input);
                await using (file.ConfigureAwait(false))
                    await file.CopyToAsync(p.StandardInput.BaseStream).ConfigureAwait(false);
                p.StandardInput.Close();
            }
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(graceSeconds));
            try
            {
                await p.WaitForExitAsync(grace.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return new ShareRun(true, "");
            }
            return p.ExitCode == 0 ? new ShareRun(true, "") : new ShareRun(false, $"{name} ended with code {p.ExitCode}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return new ShareRun(false, $"{name}: {e.Message}");
        }
    }

    public static Task<ShareRun> Run(ShareCommand command) => Run(command, graceSeconds: 3);
}

/// <summary>How a share command went; <see cref="Problem"/> is for the log.</summary>
public sealed record ShareRun(bool Succeeded, string Problem);
