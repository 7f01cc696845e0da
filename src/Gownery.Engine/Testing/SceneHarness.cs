using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Headless;
using Gownery.Engine.Logging;
using Gownery.Engine.Routines;
using Gownery.Engine.Runtime;
using Gownery.Engine.UI;

namespace Gownery.Engine.Testing;

/// <summary>
/// Runs a scene headless for tests: every frame is a fixed 1/30 s step (the device clock moves
/// with it), so "wait 3 s" takes 90 frames and no real time. Clicks go through the real input
/// routing, so a covered, hidden or clipped button is not clicked (and the call says why).
/// Create it inside a synchronous test and dispose it: it captures the log lines of its own test.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    public const double FrameSeconds = 1.0 / 30;

    private readonly ILogSink? m_PreviousSink;
    private readonly World.Scope m_Scope;
    private InputFrame m_Input = new();
    private Vector2 m_Pointer = new(-1, -1);

    public SceneHarness(string? contentRoot = null, DateTime? start = null)
    {
        Log = new MemoryLogSink();
        m_PreviousSink = Logging.Log.SetScopedSink(Log);
        Render = new HeadlessRenderBackend();
        Audio = new SilentAudioBackend();
        Clock = new ManualDeviceClock(start ?? new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Local));
        Loop = new GameLoop(Render, Audio, contentRoot ?? FindContentRoot() ?? "", Clock);
        m_Scope = World.Enter();
    }

    public GameLoop Loop { get; }
    public World World => Loop.World;
    public HeadlessRenderBackend Render { get; }
    public SilentAudioBackend Audio { get; }
    public ManualDeviceClock Clock { get; }
    public MemoryLogSink Log { get; }
    public IReadOnlyList<string> Errors => Log.Errors;

    /// <summary>The last scene loaded.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>Boots scene text and runs its first frame.</summary>
    public static SceneHarness FromYaml(string yaml, string? contentRoot = null)
    {
        var h = new SceneHarness(contentRoot);
        h.Load(yaml);
        h.Frame();
        return h;
    }

    /// <summary>Boots a scene file (relative to content/scene/ or absolute) and runs its first frame.</summary>
    public static SceneHarness FromFile(string sceneFile = "main.yaml", string? contentRoot = null)
    {
        var h = new SceneHarness(contentRoot);
        h.Root = h.Loop.LoadScene(sceneFile);
        h.Frame();
        return h;
    }

    /// <summary>Loads scene text without stepping (set things up, then call <see cref="Frame"/>).</summary>
    public SceneObject Load(string yaml, string fileName = "test.yaml") => Root = Loop.LoadSceneText(yaml, fileName);

    /// <summary>Loads a scene file (relative to content/scene/) without stepping.</summary>
    public SceneObject LoadFile(string sceneFile) => Root = Loop.LoadScene(sceneFile);

    /// <summary>content/ beside the test binaries, else the nearest content/ with a scene/ folder above them.</summary>
    public static string? FindContentRoot()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(here, "scene"))) return here;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "scene"))) return Path.Combine(d.FullName, "content");
        return null;
    }

    // ---- time ----

    /// <summary>Steps and draws frames (1/30 s each), moving the device clock along.</summary>
    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(FrameSeconds);
            m_Input.Pointer = m_Pointer.X < 0 ? null : m_Pointer;
            Loop.Step(m_Input, FrameSeconds);
            Loop.Draw();
            m_Input = new InputFrame { PointerDown = m_Input.PointerDown && !m_Input.PointerReleased };
        }
    }

    /// <summary>Runs the frames that make up this many seconds.</summary>
    public void Seconds(double seconds) => Frame((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>Runs frames until the condition holds; false if it did not within maxSeconds.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames until the pending result is done (a request answered).</summary>
    public bool RunUntil(IPendingResult pending, double maxSeconds = 30) => RunUntil(() => pending.IsDone, maxSeconds);

    // ---- finding ----

    /// <summary>The first object (depth-first pre-order, inactive included) whose id tag carries this id.</summary>
    public SceneObject? ById(int id)
    {
        foreach (var o in World.AllObjects())
            foreach (var b in o.BehaviourList)
                if (b is IUiTag t && t.UiId == id) return o;
        return null;
    }

    public T? Get<T>(int id) where T : class => ById(id)?.GetComponent<T>();

    /// <summary>An object by path from a root ("Main/UI Root (2D)/LoginWindow"); throws naming the path when missing.</summary>
    public SceneObject Obj(string path)
    {
        foreach (var r in World.Roots)
        {
            if (r.Name == path) return r;
            if (path.StartsWith(r.Name + "/", StringComparison.Ordinal) && r.Find(path[(r.Name.Length + 1)..]) is { } hit) return hit;
        }
        throw new InvalidOperationException($"no object at '{path}'");
    }

    /// <summary>The text of the label on the object with this id (or the first label below it).</summary>
    public string? LabelText(int id) => LabelOf(ById(id))?.Text;

    public string? LabelText(SceneObject o) => LabelOf(o)?.Text;

    public string? LabelText(string path) => LabelOf(Obj(path))?.Text;

    private static Label? LabelOf(SceneObject? o) => o?.GetComponent<Label>() ?? o?.GetComponentsInChildren<Label>().FirstOrDefault();

    /// <summary>Active in the hierarchy and not faded out (panel and widget alpha above zero).</summary>
    public bool IsVisible(int id) => ById(id) is { } o && IsVisible(o);

    public bool IsVisible(string path) => IsVisible(Obj(path));

    public static bool IsVisible(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        var w = o.GetComponent<Widget>();
        return w is null || UiSystem.EffectiveAlpha(w) > 0.001f;
    }

    /// <summary>Text runs drawn in the last frame.</summary>
    public IReadOnlyList<string> DrawnTexts => Render.TextRuns.ToList();

    // ---- input ----

    /// <summary>Clicks the object carrying this UI id, through the real input routing.</summary>
    public void Click(int id) => Click(ById(id) ?? throw new InvalidOperationException($"Click({id}): no object carries UI id {id}"), $"UI id {id}");

    public void Click(string path) => Click(Obj(path), path);

    public void Click(SceneObject o) => Click(o, o.Path);

    private void Click(SceneObject o, string what)
    {
        if (!o.ActiveInHierarchy) throw new InvalidOperationException($"Click({what}): {o.Path} is not active");
        // The object's own widget, else the first hit area below it (a cell whose button sits on a child).
        var w = o.GetComponent<Widget>()
            ?? o.GetComponentsInChildren<Widget>(includeInactive: false).FirstOrDefault(x => x.Owner.GetComponent<IPointerHandler>() is not null)
            ?? throw new InvalidOperationException($"Click({what}): {o.Path} has no widget to click");
        World.Ui.Layout();
        var r = w.ScreenRect;
        var p = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        var hit = World.Ui.HitTest(p);
        var expected = w.Owner.GetComponentInParent<IPointerHandler>();
        if (hit is null || !ReferenceEquals(hit, expected))
        {
            var top = World.Ui.HitWidget(p);
            throw new InvalidOperationException($"Click({what}): the point {p} reaches {(top is null ? "nothing" : top.Owner.Path)}, not {o.Path}");
        }
        ClickAt(p);
    }

    /// <summary>Presses and releases at a screen point (design units, top-left origin), one frame each.</summary>
    public void ClickAt(Vector2 p)
    {
        m_Pointer = p;
        m_Input.PointerPressed = true;
        m_Input.PointerDown = true;
        Frame();
        m_Input.PointerReleased = true;
        m_Input.PointerDown = false;
        Frame();
    }

    public void ClickAt(float x, float y) => ClickAt(new Vector2(x, y));

    /// <summary>Presses at from, moves to to over the given frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        m_Pointer = from;
        m_Input.PointerPressed = true;
        m_Input.PointerDown = true;
        Frame();
        for (var i = 1; i <= frames; i++)
        {
            m_Pointer = Vector2.Lerp(from, to, i / (float)frames);
            m_Input.PointerDown = true;
            Frame();
        }
        m_Input.PointerReleased = true;
        m_Input.PointerDown = false;
        Frame();
    }

    public void Wheel(Vector2 at, float amount)
    {
        m_Pointer = at;
        m_Input.Wheel = amount;
        Frame();
    }

    /// <summary>Moves the pointer without pressing (hover).</summary>
    public void PointTo(Vector2 at)
    {
        m_Pointer = at;
        Frame();
    }

    /// <summary>
    /// Types characters into the focused input in one frame, as the window delivers them: text an
    /// input method committed, or keys (Latin letters are composed into Hangul while
    /// <see cref="UiSystem.HangulMode"/> is on).
    /// </summary>
    public void Type(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            m_Input.Text.Add(cp);
        }
        Frame();
    }

    /// <summary>Clicks the input with this id, then types.</summary>
    public void TypeInto(int id, string text)
    {
        Click(id);
        Type(text);
    }

    /// <summary>Shows text being composed (not committed) for one frame.</summary>
    public void Compose(string composition)
    {
        m_Input.Composition = composition;
        Frame();
    }

    /// <summary>Presses a key for one frame, with Shift and Ctrl held as asked.</summary>
    public void Press(EngineKey key, bool shift = false, bool ctrl = false)
    {
        m_Input.KeysPressed.Add(key);
        m_Input.Shift = shift;
        m_Input.Ctrl = ctrl;
        Frame();
    }

    /// <summary>Presses at a screen point with Shift held (extends a text selection).</summary>
    public void ShiftClickAt(Vector2 p)
    {
        m_Input.Shift = true;
        m_Pointer = p;
        m_Input.PointerPressed = m_Input.PointerDown = true;
        Frame();
        m_Input.PointerReleased = true;
        m_Input.PointerDown = false;
        Frame();
    }

    /// <summary>The clipboard copy and paste use (the engine's own: no window here).</summary>
    public IClipboard Clipboard => World.Ui.Clipboard;

    public void Dispose()
    {
        m_Scope.Dispose();
        Logging.Log.SetScopedSink(m_PreviousSink);
    }
}
