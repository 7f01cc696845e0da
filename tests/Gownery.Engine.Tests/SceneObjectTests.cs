/*
 * Runs behaviours and routines frame by frame and checks failure logging, copying of subtrees and
 * work finished on another thread. Faulty counts its updates and throws on an object named "Bad";
 * Waiter parks a routine on a task and keeps the outcome. The tests advance time with Frame, so a
 * result is only expected after the frame that delivers it.
 */
using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.Routines;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;

namespace Gownery.Engine.Tests;

public sealed class Faulty : Behaviour
{
    public int Updates;
    public SceneObject? m_Inner;
    public SceneObject? m_Outer;

    protected internal override void Update()
    {
        // Counted before the throw, so a failing update still counts.
        Updates++;
        if (Owner.Name == "Bad") throw new InvalidOperationException("boom");
    }
}

public sealed class Waiter : Behaviour
{
    public string? Result;
    public Task<string>? Work;

    /// <summary>
    /// Work has to be set before the first frame, because Start passes it straight to the routine.
    /// </summary>
    protected internal override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var pending = Wait.For(Work!);
        yield return pending;
        // Value wins when there is one; a failed task leaves its error text here instead.
        Result = pending.Value ?? pending.Error;
    }
}

public class SceneObjectTests
{
    [Fact]
    public void A_failing_behaviour_is_logged_with_its_path_and_the_frame_goes_on()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              children:
                - name: Bad
                  components: [ { Faulty: {} } ]
                - name: Good
                  components: [ { Faulty: {} } ]
            """, "");
        h.Frame(2);
        // FromYaml has already run one update, and Frame(2) adds two. "Bad" fails in each of the
        // three and is neither switched off nor able to stop "Good".
        Assert.Equal(3, h.Obj("Root/Good").GetComponent<Faulty>()!.Updates);
        Assert.Equal(3, h.Errors.Count(e => e.StartsWith("Root/Bad (Faulty.Update) failed: InvalidOperationException: boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Instantiate_copies_the_subtree_and_points_inner_references_at_the_copy()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              children:
                - name: Outside
                - name: Cell
                  active: false
                  components:
                    - Faulty: { m_Inner: { ref: "Icon" }, m_Outer: { ref: "../Outside" } }
                    - Widget: { Size: [50, 50] }
                    - Button: { OnClick: [ { target: "Icon", handler: ClickGo } ] }
                  children:
                    - name: Icon
                      components: [ { Clicky: {} } ]
            """, "");
        var template = h.Obj("Root/Cell");
        // The template is inactive and so is its copy until SetActive, which is why only the copy
        // counts an update below.
        var copy = h.Obj("Root").Instantiate(template);
        copy.SetActive(true);
        var f = copy.GetComponent<Faulty>()!;
        // A reference to something inside the subtree moves to the copy; one that points outside
        // it keeps its target.
        Assert.Same(copy.Find("Icon"), f.m_Inner);
        Assert.Same(h.Obj("Root/Outside"), f.m_Outer);
        Assert.Same(copy.Find("Icon"), copy.GetComponent<Button>()!.OnClick[0].Target);
        // The copy needs its own handler list, or a change to one button would show up on the
        // other.
        Assert.NotSame(template.GetComponent<Button>()!.OnClick, copy.GetComponent<Button>()!.OnClick);
        h.Frame();
        Assert.Equal(1, f.Updates);
        Assert.Equal(0, template.GetComponent<Faulty>()!.Updates);
    }

    [Fact]
    public void Work_finished_on_another_thread_resumes_the_routine_on_the_frame_thread()
    {
        var gate = new TaskCompletionSource<string>();
        using var h = new SceneHarness("");
        var o = new SceneObject("W");
        var w = o.AddComponent<Waiter>();
        w.Work = gate.Task;
        h.Frame(3);
        Assert.Null(w.Result);
        var worker = new Thread(() => gate.SetResult("answer"));
        worker.Start();
        // Join makes sure the result is set before the next check, so a null there means the
        // routine waits for a frame.
        worker.Join();
        // The completion was queued on the worker thread; the routine sees it on the next frame.
        Assert.Null(w.Result);
        h.Frame();
        Assert.Equal("answer", w.Result);
    }
}
