/*
 * Pins down the exact frame and order of lifecycle calls and routine waits. Journal components
 * write stamped lines while the harness loads a scene and runs it for 101 frames, and the test
 * compares the whole list, so an extra line fails as surely as a missing one. Only the component
 * tagged "a" starts the routine, which walks through the kinds of wait one after another.
 */
using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.Routines;
using Gownery.Engine.Testing;

namespace Gownery.Engine.Tests;

/// <summary>Writes every lifecycle step and routine resumption into a shared journal, stamped with the frame.</summary>
public sealed class Journal : Behaviour
{
    /// <summary>
    /// One list per thread keeps tests on other threads out. A thread can be reused, so the test
    /// clears its list before loading.
    /// </summary>
    public static readonly ThreadLocal<List<string>> Lines = new(() => []);
    public string Tag { get; set; } = "";

    private void Add(string what) => Lines.Value!.Add($"{World.Time.FrameCount}:{Tag}.{what}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start()
    {
        Add("Start");
        if (Tag == "a") StartRoutine(Script());
    }
    /// <summary>
    /// Stops after frame 2 to keep the expected list short.
    /// </summary>
    protected internal override void Update() { if (World.Time.FrameCount <= 2) Add("Update"); }
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");

    public void InitGUI() => Add("InitGUI");

    private IEnumerator Script()
    {
        Add("routine-begin");
        yield return Wait.EndOfFrame;
        Add("after-EndOfFrame");
        yield return null;
        Add("after-null");
        yield return Wait.NextFrame;
        Add("after-NextFrame");
        yield return Wait.Seconds(3);
        Add("after-Seconds(3)");
        var flag = false;
        // StartRoutine runs SetLater at once up to its first yield, in frame 93. The flag is set
        // in frame 95, and the waiting routine sees it in frame 96.
        StartRoutine(SetLater(() => flag = true));
        yield return Wait.Until(() => flag);
        Add("after-Until");
        // The child begins in the same frame, 96, and ends in 97, and its parent goes on one frame
        // later, in 98.
        yield return Child();
        Add("after-child");
        var pending = new PendingResult<int>(World.Queue);
        // Completed before it is yielded, yet the wait still costs one frame, from 98 to 99.
        pending.Complete(7);
        yield return pending;
        Add($"after-pending={pending.Value}");
        // An int is not something a routine can wait for: the routine ends here and an error
        // naming Int32 is reported.
        yield return 42;
        Add("never");
    }

    private static IEnumerator SetLater(Action set)
    {
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        set();
    }

    private IEnumerator Child()
    {
        Add("child-begin");
        yield return Wait.NextFrame;
        Add("child-end");
    }
}

public class LifecycleTests
{
    private const string Scene = """
        scene:
          name: Root
          components: [ { Journal: { Tag: a } } ]
          children:
            - name: B
              components: [ { Journal: { Tag: b } } ]
            - name: Hidden
              active: false
              components: [ { Journal: { Tag: h } } ]
        """;

    [Fact]
    public void Lifecycle_and_routine_waits_happen_in_the_documented_frames()
    {
        Journal.Lines.Value!.Clear();
        using var h = new SceneHarness(contentRoot: "");
        h.Load(Scene);
        h.Frame(100);
        // Destroy is called after frame 100, but the component hears of it in frame 101.
        h.Obj("Root/B").Destroy();
        h.Frame();

        // frame:who.what. Frame 0 = while loading. Seconds(3) yielded in frame 3 resumes in frame 93 (90 frames later).
        string[] expected =
        [
            "0:a.Awake", "0:a.OnEnable", "0:b.Awake", "0:b.OnEnable",
            "1:a.Start", "1:a.routine-begin", "1:b.Start", "1:a.Update", "1:b.Update", "1:a.after-EndOfFrame",
            "2:a.Update", "2:b.Update", "2:a.after-null",
            "3:a.after-NextFrame",
            "93:a.after-Seconds(3)",
        ];
        var lines = Journal.Lines.Value!;
        Assert.Equal(expected, lines.Take(expected.Length));
        string[] rest =
        [
            "96:a.after-Until", "96:a.child-begin", "97:a.child-end", "98:a.after-child", "99:a.after-pending=7",
            "101:b.OnDisable", "101:b.OnDestroy",
        ];
        Assert.Equal(rest, lines.Skip(expected.Length));
        // The inactive object gets no calls at all, not even Awake.
        Assert.DoesNotContain(lines, l => l.StartsWith("h", StringComparison.Ordinal) || l.Contains(":h.", StringComparison.Ordinal));
        Assert.Contains(h.Errors, e => e.Contains("Root (Journal)", StringComparison.Ordinal) && e.Contains("Int32", StringComparison.Ordinal));
    }
}
