using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.Routines;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.StockUi;

namespace Gownery.Game.Gallery;

/// <summary>
/// Her photos in the pictures folder, newest first, as a grid of thumbnails: opened from the
/// dressing room and from the photo window. The window opens at once and fills in: the folder is
/// read off the frame thread, the cells come a batch a frame from the shared cell pool, and only the
/// photos in view (and a row either side) get their thumbnails, made or read from the cache off the
/// frame thread and packed into one texture (<see cref="ThumbnailAtlas"/>). A tap opens the photo in
/// the <see cref="PhotoViewer"/> (share, delete); Open folder shows the folder in the file manager.
/// </summary>
public sealed class GalleryWindow : GameWindow
{
    /// <summary>Texts: the count (one, many), files passed over; the delete questions and what became of the photo; the folder.</summary>
    public const int CountText = 217, CountOneText = 20628, OtherFilesText = 218,
        AskTrashText = 210, AskDeleteText = 211, TrashedText = 212, DeletedText = 213, DeleteFailedText = 214,
        FolderFailedText = 215, FolderUnreadableText = 216, EmptyText = 20625;

    /// <summary>Cells made per frame while the list fills in.</summary>
    public const int CellsPerFrame = 90;

    public CellList<GalleryCell>? m_List;
    public SceneObject? m_Loading;
    public SceneObject? m_EmptyNote;
    public Label? m_EmptyLabel;
    public Label? m_CountLabel;
    public PhotoViewer? m_Viewer;

    /// <summary>The photos shown, newest first.</summary>
    public readonly List<GalleryPhoto> m_Photos = [];
    public bool m_Scanning;
    public bool m_HasTrash;
    public int m_OtherFiles;

    private readonly List<GalleryCell> m_Cells = [];
    private GalleryThumbnails? m_Thumbnails;
    private int m_Generation;
    private (int First, int Last) m_InView = (0, -1);

    // When this opening started, until its first screen of thumbnails is logged (0: logged).
    private long m_OpenedAt;

    /// <summary>What the cells show of their photos; made at the first opening.</summary>
    public GalleryThumbnails? Thumbnails => m_Thumbnails;
    public IReadOnlyList<GalleryCell> Cells => m_Cells;

    protected override int PanelId => 4200;

    protected override void Bind()
    {
        Button(4201, nameof(CloseWindow));
        Button(4203, nameof(ClickOpenFolder));
        // The ways in: the dressing room's gallery button and the photo window's.
        Button(738, nameof(OpenWindow));
        Button(1705, nameof(OpenWindow));
        m_CountLabel = Require<Label>(4204);
        m_List = RequireList<GalleryCell>(4205, 4206, 4209);
        m_Loading = Require<SceneObject>(4207);
        m_EmptyNote = Require<SceneObject>(4208);
        m_EmptyLabel = Require<Label>(20625);
    }

    /// <summary>Shows at once with the loading row; the folder is read off the frame thread.</summary>
    public override void OpenWindow()
    {
        base.OpenWindow();
        m_Viewer?.CloseWindow();
        var generation = ++m_Generation;
        m_OpenedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        m_Scanning = true;
        m_Photos.Clear();
        m_Cells.Clear();
        m_List?.Clear();
        m_List?.m_Grid.Reposition();
        m_InView = (0, -1);
        ShowState();
        var folders = GamePlatform.Folders;
        m_Thumbnails ??= new GalleryThumbnails(new ThumbnailCache(folders.Cache));
        m_Thumbnails.Reset([]);
        var cache = m_Thumbnails.Cache;
        var files = GamePlatform.Files;
        StartRoutine(Scan(generation, Task.Run(() =>
        {
            var list = PhotoFolder.Scan(folders.Pictures);
            var trash = files.HasTrash();
            // What the photos gone since the last look left in the cache goes now.
            if (!list.FolderUnreadable) cache.Prune(list.Photos);
            return (list, trash);
        })));
    }

    public override void CloseWindow()
    {
        m_Viewer?.CloseWindow();
        base.CloseWindow();
        m_Generation++;
        // The atlas is the gallery's only texture: nothing is held while the window is shut.
        m_Thumbnails?.Release(World.Resources.Render);
        foreach (var cell in m_Cells) cell.ShowLoading();
    }

    private IEnumerator Scan(int generation, Task<(PhotoList List, bool Trash)> scan)
    {
        var pending = Wait.For(scan);
        yield return pending;
        if (generation != m_Generation) yield break;
        m_Scanning = false;
        if (pending.Error is not null || pending.Value.List is not { } list)
        {
            Log.Warn($"gallery: the folder could not be read: {pending.Error}");
            ShowState(unreadable: true);
            yield break;
        }
        m_HasTrash = pending.Value.Trash;
        m_Photos.AddRange(list.Photos);
        m_Thumbnails?.Reset(list.Photos);
        m_OtherFiles = list.OtherFiles;
        Log.Info($"gallery: {list.Photos.Count} photos, {list.OtherFiles} other files");
        ShowState(list.FolderUnreadable);
        // The first cells in the frame the count shows, not one later.
        FillIn();
    }

    protected internal override void Update()
    {
        if (!m_isVisible) return;
        m_List?.Step(Time.Delta);
        FillIn();
        m_Thumbnails?.TakeFinished(World.Resources.Render, Time.FrameCount, IsInView);
        ShowInView();
    }

    /// <summary>A batch of cells a frame until every photo has one; the first batch shows the list from its start.</summary>
    private void FillIn()
    {
        if (m_List is null || m_Cells.Count >= m_Photos.Count) return;
        var first = m_Cells.Count == 0;
        for (var n = 0; n < CellsPerFrame && m_Cells.Count < m_Photos.Count; n++)
        {
            if (m_List.Next() is not { } cell) return;
            cell.Bind(m_Cells.Count);
            m_Cells.Add(cell);
        }
        if (first) m_List.Rebuilt();
        else m_List.m_Grid.Reposition();
    }

    /// <summary>
    /// The cells in view (and a row either side) get their thumbnail, a loading block, or the mark;
    /// thumbnails still missing are asked for, those on screen before those of the rows around it.
    /// </summary>
    private void ShowInView()
    {
        m_InView = RowsInView();
        var (first, last) = RowsInView(marginRows: 0);
        for (var i = m_InView.First; i <= m_InView.Last && i < m_Cells.Count; i++) ShowCell(i, ask: i >= first && i <= last);
        for (var i = m_InView.First; i <= m_InView.Last && i < m_Cells.Count; i++)
            if (i < first || i > last) ShowCell(i, ask: true);
        if (m_OpenedAt != 0 && last >= first && m_Cells.Skip(first).Take(last - first + 1).All(c => c.Shown))
        {
            Log.Info($"gallery: first screen of thumbnails {System.Diagnostics.Stopwatch.GetElapsedTime(m_OpenedAt).TotalMilliseconds:F0} ms after opening ({m_Photos.Count} photos)");
            m_OpenedAt = 0;
        }
    }

    private void ShowCell(int i, bool ask) =>
        m_Thumbnails?.Show(m_Cells[i], m_Photos[i], Time.FrameCount, ask && World.Resources.Render is not null);

    private bool IsInView(string path)
    {
        for (var i = m_InView.First; i <= m_InView.Last && i < m_Photos.Count; i++)
            if (m_Photos[i].Path == path) return true;
        return false;
    }

    /// <summary>The photos whose rows the list shows now, and <paramref name="marginRows"/> rows more either side.</summary>
    public (int First, int Last) RowsInView(int marginRows = 1)
    {
        if (m_List is null || m_Cells.Count == 0) return (0, -1);
        var grid = m_List.m_Grid;
        var perRow = Math.Max(1, grid.MaxPerLine);
        var rowHeight = grid.CellHeight;
        // A row's centre sits at the grid's origin, one row height lower for each row, moved up by the scroll.
        var top = grid.Owner.LocalPosition.Y + m_List.m_ScrollList.Scroll.Y;
        var half = m_List.m_ScrollList.Size.Y / 2;
        // Rows strictly inside the view: centre within half a row of its edges.
        var firstRow = (int)Math.Floor((top - half - rowHeight / 2) / rowHeight) + 1 - marginRows;
        var lastRow = (int)Math.Ceiling((top + half + rowHeight / 2) / rowHeight) - 1 + marginRows;
        var first = Math.Max(0, firstRow * perRow);
        var last = Math.Min(m_Cells.Count - 1, (lastRow + 1) * perRow - 1);
        return (first, last);
    }

    /// <summary>A tap on a cell: its photo large. A cell still waiting for its thumbnail waits (its file has not been looked at yet).</summary>
    public void OpenPhoto(int index)
    {
        if (index < 0 || index >= m_Photos.Count || index >= m_Cells.Count || !m_Cells[index].Shown || m_Viewer is null) return;
        var photo = m_Photos[index];
        m_Viewer.Open(photo, m_Thumbnails?.IsUnreadable(photo) ?? false);
    }

    /// <summary>The question first: to the trash where this desktop has one, else deleted for good, and the box says which.</summary>
    public void AskDelete(GalleryPhoto photo)
    {
        var text = ErrorList.GetErrorText(m_HasTrash ? AskTrashText : AskDeleteText);
        Main.m_MessageBoxManager.Add_Message(GameMessageType.DeletePhoto, text, -1, () => StartRoutine(Delete(photo)));
    }

    private IEnumerator Delete(GalleryPhoto photo)
    {
        var files = GamePlatform.Files;
        var cache = m_Thumbnails?.Cache;
        var removing = Wait.For(Task.Run(() =>
        {
            var removal = files.Remove(photo.Path);
            if (removal.Kind != FileRemovalKind.Failed) cache?.Drop(photo);
            return removal;
        }));
        yield return removing;
        var result = removing.Error is null && removing.Value is { } value ? value : new FileRemoval(FileRemovalKind.Failed, removing.Error ?? "");
        Log.Info($"gallery: {photo.Name} {result.Kind} {result.Problem}");
        if (result.Kind == FileRemovalKind.Failed)
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(DeleteFailedText), -1);
            yield break;
        }
        Remove(photo);
        var said = result.Kind == FileRemovalKind.Trashed ? TrashedText : DeletedText;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(said), -1);
    }

    /// <summary>Takes one photo out of the list where it stands: the cells after it move up, the list keeps its place.</summary>
    private void Remove(GalleryPhoto photo)
    {
        if (m_Viewer?.Photo == photo) m_Viewer.CloseWindow();
        m_Thumbnails?.Forget(photo);
        var index = m_Photos.IndexOf(photo);
        if (index < 0) return;
        m_Photos.RemoveAt(index);
        if (index < m_Cells.Count)
        {
            for (var i = index; i < m_Cells.Count - 1; i++) m_Cells[i].Bind(i);
            var last = m_Cells[^1];
            m_Cells.RemoveAt(m_Cells.Count - 1);
            m_List?.Release(last);
            m_List?.m_Grid.Reposition();
        }
        ShowState();
    }

    public void ClickOpenFolder() => StartRoutine(OpenFolder());

    private IEnumerator OpenFolder()
    {
        var folder = GamePlatform.Folders.Pictures;
        var files = GamePlatform.Files;
        var opening = Wait.For(Task.Run(async () =>
        {
            // The folder the share sheet and the file manager show must be there, even before the first photo.
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
            return await files.OpenFolder(folder).ConfigureAwait(false);
        }));
        yield return opening;
        if (opening.Error is null && opening.Value) yield break;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.Format(FolderFailedText, folder), -1);
    }

    private void ShowState(bool unreadable = false)
    {
        m_Loading?.SetActive(m_Scanning);
        var empty = !m_Scanning && m_Photos.Count == 0;
        m_EmptyNote?.SetActive(empty);
        if (empty && m_EmptyLabel is not null)
            m_EmptyLabel.Text = unreadable ? ErrorList.Format(FolderUnreadableText, GamePlatform.Folders.Pictures) : ErrorList.GetErrorText(EmptyText);
        if (m_CountLabel is null) return;
        var count = m_Scanning ? "" : m_Photos.Count == 1 ? ErrorList.GetErrorText(CountOneText) : ErrorList.Format(CountText, m_Photos.Count.ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
        if (!m_Scanning && m_OtherFiles > 0) count += "  ·  " + ErrorList.Format(OtherFilesText, m_OtherFiles.ToString(System.Globalization.CultureInfo.InvariantCulture));
        m_CountLabel.Text = count;
    }
}
