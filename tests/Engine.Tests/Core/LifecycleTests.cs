/*
 * Checks the order in which the runtime calls components, how sequences wait, and how templates
 * are built and copied. Recorder components write their calls to one static list, which the
 * constructor clears, so the tests rely on not running in parallel. Objects join the runtime on
 * creation, and the tests then drive it frame by frame with known lengths. Tests clear the list
 * again once setup is done, so that only the calls under study remain.
 */
using System.Collections;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly Runtime _rt = new(dataRoot: Path.GetTempPath());
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The id is read at each call, so one set after AddComponent on a visible object is too late
    /// for the created and shown entries.
    /// </summary>
    private class Recorder : Component
    {
        public string Id = "";
        protected override void OnCreated() => Calls.Add(Id + ".created");
        protected override void OnShown() => Calls.Add(Id + ".shown");
        protected override void OnStarted() => Calls.Add(Id + ".started");
        protected internal override void OnPhysicsStep() => Calls.Add(Id + ".step");
        protected internal override void OnFrame() => Calls.Add(Id + ".frame");
        protected internal override void OnLateFrame() => Calls.Add(Id + ".late");
        protected override void OnHidden() => Calls.Add(Id + ".hidden");
        protected override void OnDestroyed() => Calls.Add(Id + ".destroyed");
    }

    /// <summary>
    /// The id is set before AddComponent because created and shown run inside that call. Started
    /// waits for the first frame, where it comes before the physics step.
    /// </summary>
    [Fact]
    public void Lifecycle_runs_in_order_and_destroy_waits_for_end_of_frame()
    {
        var o = new SceneObject("a");
        var r = new Recorder { Id = "a" };
        o.AddComponent(r);
        Assert.Equal(new[] { "a.created", "a.shown" }, Calls);
        r.Id = "a";
        Calls.Clear();
        _rt.Frame(0.02);
        Assert.Equal(new[] { "a.started", "a.step", "a.frame", "a.late" }, Calls);
        Calls.Clear();
        SceneObject.Destroy(o);
        // Update and EndFrame are called apart to look between them: a destroyed object still gets
        // its frame call and is taken down only at the end of the frame, hidden before destroyed.
        _rt.Update(0.02);
        Assert.False(o.IsDestroyed);
        Assert.Contains("a.frame", Calls);
        _rt.EndFrame();
        Assert.True(o.IsDestroyed);
        Assert.False(o.Alive());
        Assert.Equal(new[] { "a.hidden", "a.destroyed" }, Calls.TakeLast(2));
        Calls.Clear();
        _rt.Frame(0.02);
        Assert.Empty(Calls);
    }

    /// <summary>
    /// A hidden parent leaves the child's own activeSelf true and changes only activeInHierarchy.
    /// Started is missing after the parent is shown, as it needs a frame.
    /// </summary>
    [Fact]
    public void Hidden_parent_hides_children_and_showing_again_runs_shown_not_created()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().Id = "c";
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Calls.Clear();
        _rt.Frame(0.02);
        Assert.Empty(Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.shown" }, Calls);
    }

    /// <summary>
    /// The first 50 cycles let caches and lists grow and code compile before measuring. The byte
    /// count is for this thread only, so work on other threads does not disturb it. A Recorder
    /// would not do here, since joining its strings allocates.
    /// </summary>
    [Fact]
    public void Showing_and_hiding_each_frame_allocates_nothing_once_warm()
    {
        // Race screens swap labels on and off every frame (the timer's digits), so this path must stay garbage-free.
        var o = new SceneObject("toggled");
        var counter = o.AddComponent<ShowCounter>();
        void Cycle() { o.SetActive(false); o.SetActive(true); _rt.Frame(); }
        for (var i = 0; i < 50; i++) Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One showing from AddComponent, plus 50 and 200 cycles.
        Assert.Equal(251, counter.Shown);
    }

    /// <summary>
    /// Creation is put off while the object is hidden, so fields set in that time are in place when
    /// OnCreated runs.
    /// </summary>
    [Fact]
    public void Object_created_hidden_is_created_only_when_first_shown()
    {
        var o = new SceneObject("h");
        o.SetActive(false);
        o.AddComponent<Recorder>().Id = "h";
        Assert.Empty(Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "h.created", "h.shown" }, Calls);
    }

    /// <summary>
    /// Each sequence waits once in its own way and then logs one word, so the log tells which kinds
    /// of wait have ended.
    /// </summary>
    private class Seq : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Game() { yield return new WaitSeconds(0.5f); Log.Add("game"); }
        public IEnumerator Real() { yield return new WaitRealSeconds(0.5f); Log.Add("real"); }
        public IEnumerator Step() { yield return WaitPhysicsStep.Instance; Log.Add("step"); }
        public IEnumerator Frame() { yield return null; Log.Add("frame"); }
        public IEnumerator End() { yield return WaitEndOfFrame.Instance; Log.Add("end"); }
    }

    /// <summary>
    /// Sixty frames are one real second, enough for the 0.5 s real wait, while game time stands
    /// still. The game wait and the physics wait must stay pending rather than be dropped, as both
    /// finish once time runs again.
    /// </summary>
    [Fact]
    public void Time_scale_zero_stops_game_waits_and_physics_but_not_real_waits()
    {
        var s = new SceneObject("s").AddComponent<Seq>();
        var steps = new SceneObject("r").AddComponent<Recorder>();
        steps.Id = "r";
        Time.timeScale = 0;
        s.StartSequence(s.Game());
        s.StartSequence(s.Real());
        s.StartSequence(s.Step());
        s.StartSequence(s.Frame());
        s.StartSequence(s.End());
        Calls.Clear();
        for (var i = 0; i < 60; i++) _rt.Frame(1 / 60.0);
        Assert.DoesNotContain("r.step", Calls);
        // Sorted by name, so this checks which waits ended and not in what order.
        Assert.Equal(new[] { "end", "frame", "real" }, s.Log.Order());
        Time.timeScale = 1;
        // 40 frames give about 0.67 s of game time, more than the 0.5 s the game wait needs.
        for (var i = 0; i < 40; i++) _rt.Frame(1 / 60.0);
        Assert.Contains("game", s.Log);
        Assert.Contains("step", s.Log);
        Assert.Contains("r.step", Calls);
    }

    /// <summary>
    /// Hiding the object ends its sequences for good: showing it again at once does not bring the
    /// waiting one back.
    /// </summary>
    [Fact]
    public void Sequence_yielding_null_resumes_on_the_next_frame_and_stops_when_hidden()
    {
        var s = new SceneObject("s").AddComponent<Seq>();
        s.StartSequence(s.Frame());
        Assert.Empty(s.Log);
        _rt.Frame();
        Assert.Equal(new[] { "frame" }, s.Log);
        s.StartSequence(s.Game());
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        for (var i = 0; i < 60; i++) _rt.Frame();
        Assert.DoesNotContain("game", s.Log);
    }

    /// <summary>
    /// A step covers 0.02 s of game time, so 50 frames of 0.02 s give 50 steps. At half speed 25
    /// are expected, with one either way for rounding in the accumulated time.
    /// </summary>
    [Fact]
    public void Physics_steps_follow_game_time()
    {
        var r = new SceneObject("r").AddComponent<Recorder>();
        r.Id = "r";
        Calls.Clear();
        for (var i = 0; i < 50; i++) _rt.Frame(0.02);
        Assert.Equal(50, Calls.Count(c => c == "r.step"));
        Calls.Clear();
        Time.timeScale = 0.5f;
        for (var i = 0; i < 50; i++) _rt.Frame(0.02);
        Assert.InRange(Calls.Count(c => c == "r.step"), 24, 26);
    }

    [Fact]
    public void Instantiate_copies_fields_and_remaps_internal_references()
    {
        var template = TemplateReader.BuildFromText("""
        { "name": "bike", "children": [ { "name": "wheel", "position": [1, 0], "components": [ { "type": "Holder", "count": 3 } ] } ],
          "components": [ { "type": "Holder", "count": 7, "other": "@wheel:Holder", "target": "@wheel", "list": [1.5, 2] } ] }
        """, "bike.json");
        var copy = SceneObject.Instantiate(template, new Microsoft.Xna.Framework.Vector2(10, 0), 0);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal(7, h.count);
        Assert.Same(copy.transform.Find("wheel")!.gameObject.GetComponent<Holder>(), h.other);
        Assert.Same(copy.transform.Find("wheel"), h.target);
        Assert.Equal(new[] { 1.5f, 2f }, h.list);
        Assert.Equal(11f, h.target!.position.X, 3);
        Assert.True(h.Created);
        // The template itself must stay dormant: only the copy runs OnCreated.
        Assert.False(template.GetComponent<Holder>()!.Created);
    }

    [Fact]
    public void Template_errors_name_file_line_and_field()
    {
        var e = Assert.Throws<DataException>(() => TemplateReader.BuildFromText("{ \"name\": \"x\",\n \"components\": [\n { \"type\": \"Holder\", \"cont\": 3 } ] }", "x.json"));
        Assert.Contains("x.json", e.Message);
        Assert.Contains("line 3", e.Message);
        Assert.Contains("cont", e.Message);
    }
}

/// <summary>
/// Counts in plain integers, so the callbacks allocate nothing while the allocation test measures.
/// </summary>
public class ShowCounter : Component
{
    public int Shown, Frames;
    protected override void OnShown() => Shown++;
    protected override void OnHidden() { }
    protected internal override void OnFrame() => Frames++;
}

/// <summary>
/// Target for the template tests, which fill its fields by name from JSON: a number, a component
/// reference, a transform reference and an array.
/// </summary>
public class Holder : Component
{
    public int count;
    public Holder? other;
    public Transform? target;
    public float[] list = Array.Empty<float>();
    /// <summary>
    /// Hides an inherited member of the same name; it turns true only when OnCreated runs, which
    /// tells a live copy from its template.
    /// </summary>
    public new bool Created;
    protected override void OnCreated() => Created = true;
}
