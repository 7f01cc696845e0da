using System.Collections;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.Resources;
using Gownery.Engine.Routines;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.StockUi;

namespace Gownery.Game.Capture;

/// <summary>
/// The picture of the dressed heroine: made off-screen from the dressing room's stage (the
/// background and the heroine, never a control, the jewel panel or a box), shown in the preview,
/// saved into the pictures folder under a name of its own or handed to the share sheet.
/// Encoding and writing run off the frame thread; the picture stays in memory until the next capture.
/// </summary>
public sealed class CaptureWindow : GameWindow
{
    /// <summary>The UI root's design size: the size of every picture.</summary>
    public const int RenderSizeX = (int)UiSpace.Width, RenderSizeY = (int)UiSpace.Height;

    /// <summary>Error texts: saved ({0} the file name, {1} the folder); the share's subject and text.</summary>
    public const int SavedText = 107, ShareText = 20000;

    /// <summary>Frames a capture may wait for its picture before it is given up.</summary>
    private const int PictureWaitFrames = 30;

    private static readonly Color32 Cream = new(0xFF, 0xF6, 0xE9);

    /// <summary>What is drawn into the picture: the dressing room's stage (UI id 737).</summary>
    public SceneObject? _captureRoot;
    public Picture? _previewPicture;
    public bool nowCapturing { get; private set; }

    /// <summary>The last picture as a texture (the preview's) and as pixels (what is written).</summary>
    public ITexture? m_screenShot;
    public RgbaPicture? m_Picture;
    public string m_filePath = "";

    /// <summary>Writes running off the frame thread; the buttons wait for them.</summary>
    public int m_Writing;

    protected override int PanelId => 1700;

    protected override void Bind()
    {
        _previewPicture = Require<Picture>(1702);
        _captureRoot = Require<SceneObject>(737);
        Button(1701, nameof(CloseWindow));
        Button(1703, nameof(ClickSaveBtn));
        Button(1704, nameof(ClickShareBtn));
    }

    public void CaptureScreen()
    {
        nowCapturing = true;
        StartRoutine(RenderToTexture(RenderSizeX, RenderSizeY, _previewPicture));
    }

    /// <summary>At the end of the frame the stage is drawn into a target of this size, read back and the target destroyed.</summary>
    public IEnumerator RenderToTexture(int renderSizeX, int renderSizeY, Picture? pictureForSave)
    {
        yield return Wait.EndOfFrame;
        RgbaPicture? made = null;
        if (_captureRoot is not null) World.Ui.RequestCapture(_captureRoot, renderSizeX, renderSizeY, Cream, p => made = p);
        for (var f = 0; made is null && f < PictureWaitFrames && _captureRoot is not null; f++) yield return Wait.NextFrame;
        if (made is null)
        {
            Log.Warn("capture: no picture was drawn; the last one is kept");
            nowCapturing = false;
            yield break;
        }
        Keep(made);
        pictureForSave?.Texture = m_screenShot;
        nowCapturing = false;
        yield return Wait.NextFrame;
    }

    private void Keep(RgbaPicture picture)
    {
        var render = World.Resources.Render;
        if (m_screenShot is not null) render?.UnloadTexture(m_screenShot);
        m_Picture = picture;
        m_screenShot = render?.CreateTexture(picture.Width, picture.Height, picture.Pixels);
    }

    /// <summary>A PNG named after the local time into the pictures folder; a name taken already gets a number.</summary>
    public void ClickSaveBtn()
    {
        if (m_Picture is not { } picture) return;
        var name = CaptureFiles.SaveName(World.Clock.Now);
        var folder = GamePlatform.Folders.Pictures;
        StartRoutine(Write(InTurn(() => CaptureFiles.SaveNew(picture, folder, name)), CaptureFiles.SaveFailed, done =>
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.Format(SavedText, done.FileName, CaptureFiles.ShownFolder(folder)), -1)));
    }

    /// <summary>"shared img.png" in the cache folder (an earlier share's replaced), then the share sheet.</summary>
    public void ClickShareBtn()
    {
        if (m_Picture is not { } picture) return;
        var folder = GamePlatform.Folders.Cache;
        StartRoutine(Write(InTurn(() => CaptureFiles.Replace(picture, folder, CaptureFiles.SharedFileName)), CaptureFiles.ShareFailed, done =>
        {
            m_filePath = done.Path;
            var text = ErrorList.GetErrorText(ShareText);
            GamePlatform.Share.Share(new ShareRequest(done.Path, text, text));
        }));
    }

    private Task m_LastWrite = Task.CompletedTask;

    /// <summary>
    /// Writes one after another, off the frame thread, in the order pressed: two saves in one second
    /// take the plain name and "(2)" in that order, and their boxes come in that order too.
    /// </summary>
    private Task<PictureWrite> InTurn(Func<PictureWrite> write)
    {
        var next = m_LastWrite.ContinueWith(_ => write(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        m_LastWrite = next;
        return next;
    }

    private IEnumerator Write(Task<PictureWrite> writing, int failedText, Action<PictureWrite> done)
    {
        m_Writing++;
        var pending = Wait.For(writing);
        yield return pending;
        m_Writing--;
        var result = pending.Error is null && pending.Value is { } value ? value : PictureWrite.Failed(failedText);
        if (result.Ok)
        {
            done(result);
            yield break;
        }
        Log.Warn($"capture: a picture could not be written (text {result.FailureText}) {result.FailureDetail}");
        var why = result.FailureText == failedText ? "" : "\n" + ErrorList.Format(result.FailureText, result.FailureDetail);
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(failedText) + why, -1);
    }
}
