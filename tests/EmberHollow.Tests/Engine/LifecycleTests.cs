using System.Collections;
using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

public class LifecycleTests : EngineTest
{
    /// <summary>Writes every call it gets into a shared journal.</summary>
    private sealed class Probe : Component
    {
        public List<string> Journal = null!;
        public string Tag = "";
        public Action<Probe>? OnFrameDo;
        private void Note(string what) => Journal.Add($"{Tag}:{what}");
        protected override void OnCreate() => Note("create");
        protected override void OnEnabled() => Note("enable");
        protected override void OnStart() => Note("start");
        protected override void OnFrame() { Note("frame"); OnFrameDo?.Invoke(this); }
        protected override void OnFocus(bool hasFocus) => Note(hasFocus ? "focus" : "blur");
        protected override void OnDisabled() => Note("disable");
        protected override void OnDestroyed() => Note("destroy");
    }

    /// <summary>Has every call but the per-frame one.</summary>
    private sealed class Quiet : Component
    {
        public List<string> Journal = null!;
        protected override void OnCreate() => Journal.Add("q:create");
        protected override void OnStart() => Journal.Add("q:start");
        protected override void OnFocus(bool hasFocus) => Journal.Add(hasFocus ? "q:focus" : "q:blur");
        protected override void OnDestroyed() => Journal.Add("q:destroy");
    }

    private readonly List<string> journal = new();

    private Probe Add(SceneObject obj, string tag)
    {
        var p = obj.AddComponent<Probe>();
        p.Journal = journal;
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void Creation_comes_before_start_and_frames_run_in_creation_order()
    {
        SceneObject hidden = null!;
        Scenes.Register("T", root =>
        {
            Add(root, "a");
            var child = new SceneObject("child", root);
            Add(child, "b");
            hidden = new SceneObject("hidden", root);
            hidden.SetActive(false);
            Add(hidden, "h");
        });
        Scenes.Load("T");
        Assert.Equal(["a:create", "a:enable", "b:create", "b:enable"], journal);

        World.Frame(0.1f);
        Assert.Equal(["a:create", "a:enable", "b:create", "b:enable", "a:start", "b:start", "a:frame", "b:frame"], journal);

        journal.Clear();
        hidden.SetActive(true);                    // first shown: created now, started before its first frame
        Assert.Equal(["h:create", "h:enable"], journal);
        World.Frame(0.1f);
        Assert.Equal(["h:create", "h:enable", "h:start", "a:frame", "b:frame", "h:frame"], journal);

        journal.Clear();
        hidden.SetActive(false);
        hidden.SetActive(true);                    // shown again: enabled, not created or started again
        World.Frame(0.1f);
        Assert.Equal(["h:disable", "h:enable", "a:frame", "b:frame", "h:frame"], journal);
    }

    [Fact]
    public void Start_waits_for_a_component_disabled_before_its_first_frame_and_one_without_a_frame_step_keeps_its_other_calls()
    {
        Probe late = null!;
        SceneObject quietObject = null!;
        Scenes.Register("T", root =>
        {
            late = Add(root, "late");
            late.Enabled = false;
            var early = Add(new SceneObject("early", root), "early");
            quietObject = new SceneObject("quiet", root);
            quietObject.AddComponent<Quiet>().Journal = journal;
        });
        Scenes.Load("T");
        World.Frame(0.1f);
        World.Frame(0.1f);
        Assert.DoesNotContain("late:start", journal);

        journal.Clear();
        late.Enabled = true;                        // enabled after its turn to start went by
        World.Frame(0.1f);
        late.Enabled = false;
        late.Enabled = true;
        World.Frame(0.1f);
        World.Focus(false);
        quietObject.Destroy();
        World.Frame(0.1f);
        // Frames and focus calls keep creation order: the late starter was created first.
        Assert.Equal(["late:enable", "late:start", "late:frame", "early:frame", "late:disable", "late:enable",
            "late:frame", "early:frame", "late:blur", "early:blur", "q:blur", "late:frame", "early:frame", "q:destroy"], journal);
    }

    /// <summary>Removes its own object while it is being created, as a step that finds it has nothing to do.</summary>
    private sealed class Leaver : Component
    {
        public List<string> Journal = null!;
        protected override void OnCreate() { Journal.Add("leaver:create"); SceneObject.Destroy(); }
        protected override void OnEnabled() => Journal.Add("leaver:enable");
        protected override void OnStart() => Journal.Add("leaver:start");
        protected override void OnFrame() => Journal.Add("leaver:frame");
        protected override void OnDestroyed() => Journal.Add("leaver:destroy");
    }

    [Fact]
    public void A_component_removed_at_its_creation_or_before_its_start_runs_nothing_more()
    {
        Probe sibling = null!, doomed = null!;
        Scenes.Register("T", root =>
        {
            var leaving = new SceneObject("leaving", root);
            leaving.AddComponent(new Leaver { Journal = journal });
            // On the leaver's object, after it: never created, so it never hears anything at all.
            sibling = Add(leaving, "sibling");
            doomed = Add(new SceneObject("doomed", root), "doomed");
            Add(new SceneObject("stays", root), "stays");
        });
        Scenes.Load("T");
        // A component that has not started yet is removed by another before the first frame.
        doomed.SceneObject.Destroy();
        World.Frame(0.1f);
        Assert.Equal(["leaver:create", "doomed:create", "doomed:enable", "stays:create", "stays:enable", "stays:start",
            "stays:frame", "leaver:destroy", "doomed:disable", "doomed:destroy"], journal);
        Assert.True(sibling.IsDestroyed && doomed.IsDestroyed);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_the_children()
    {
        Probe parent = null!, child = null!, other = null!;
        Scenes.Register("T", root =>
        {
            var p = new SceneObject("p", root);
            parent = Add(p, "p");
            child = Add(new SceneObject("c", p), "c");
            other = Add(new SceneObject("o", root), "o");
        });
        Scenes.Load("T");
        World.Frame(0.1f);
        journal.Clear();

        parent.OnFrameDo = self => self.SceneObject.Destroy();
        World.Frame(0.1f);
        // The rest of the frame still runs; the destruction comes after it.
        Assert.Equal(["p:frame", "c:frame", "o:frame", "c:disable", "c:destroy", "p:disable", "p:destroy"], journal);
        Assert.True(parent.SceneObject.IsDestroyed && child.SceneObject.IsDestroyed);
        Assert.DoesNotContain(parent, World.FindAll<Probe>());

        journal.Clear();
        World.Frame(0.1f);
        Assert.Equal(["o:frame"], journal);
    }

    [Fact]
    public void Focus_reaches_enabled_components_and_scene_change_keeps_marked_roots()
    {
        SceneObject kept = null!;
        Scenes.Register("A", root =>
        {
            Add(root, "a");
            kept = new SceneObject("kept");
            Add(kept, "k");
        });
        Scenes.Register("B", root => Add(root, "b"));
        Scenes.Load("A");
        kept.KeepAcrossLoads();
        World.AddRoot(kept);
        World.Frame(0.1f);
        journal.Clear();

        World.Focus(false);
        Assert.Equal(["a:blur", "k:blur"], journal);

        journal.Clear();
        Scenes.Load("B");
        World.Frame(0.1f);
        Assert.Equal(["a:disable", "a:destroy", "b:create", "b:enable", "b:start", "k:frame", "b:frame"], journal);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void Focus_reaches_only_components_that_have_started()
    {
        Scenes.Register("F", root => Add(root, "a"));
        Scenes.Load("F");
        World.Focus(false); // closed before the first frame
        Assert.Equal(["a:create", "a:enable"], journal);

        World.Frame(0.1f);
        journal.Clear();
        World.Focus(false);
        Assert.Equal(["a:blur"], journal);
    }

    [Fact]
    public void A_child_kept_while_building_leaves_its_scene_goes_live_first_and_survives_loads()
    {
        SceneObject manager = null!;
        Scenes.Register("A", root =>
        {
            Add(new SceneObject("row", root), "row");
            manager = new SceneObject("manager", root);
            Add(manager, "m");
            manager.KeepAcrossLoads();
        });
        Scenes.Register("B", root => Add(root, "b"));
        var a = Scenes.Load("A");
        Assert.Equal(["m:create", "m:enable", "row:create", "row:enable"], journal);
        Assert.Null(manager.Parent);
        Assert.Contains(manager, World.Roots);

        journal.Clear();
        Scenes.Load("B");
        World.Frame(0.1f);
        Assert.True(a.IsDestroyed);
        Assert.False(manager.IsDestroyed);
        Assert.Equal(["row:disable", "row:destroy", "b:create", "b:enable", "m:start", "b:start", "m:frame", "b:frame"], journal);
    }

    [Fact]
    public void Background_load_waits_for_activation()
    {
        Scenes.Register("Loading", root => Add(root, "l"));
        Scenes.Register("Next", root => Add(root, "n"));
        Scenes.Load("Loading");
        var op = Scenes.LoadInBackground("Next");
        Frames(3, 0.1f);
        Assert.False(op.IsDone);
        Assert.Equal("Loading", Scenes.ActiveScene);
        Assert.DoesNotContain("n:create", journal); // built, but its components wait until it is live

        op.AllowActivation = true;
        World.Frame(0.1f);
        Assert.True(op.IsDone);
        Assert.Equal("Next", Scenes.ActiveScene);
        Assert.Contains("n:create", journal);
        Assert.Contains("l:destroy", journal);
    }

    [Fact]
    public void Moving_a_live_root_under_another_object_makes_it_part_of_that_object()
    {
        SceneObject kept = null!;
        Scenes.Register("A", root => { kept = new SceneObject("floating"); Add(kept, "f"); });
        Scenes.Register("B", root => { });
        var root = Scenes.Load("A");
        World.AddRoot(kept);
        var holder = new SceneObject("holder");
        holder.KeepAcrossLoads();
        World.AddRoot(holder);
        kept.SetParent(holder);
        Assert.DoesNotContain(kept, World.Roots);

        Scenes.Load("B");
        Assert.False(kept.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => holder.SetParent(kept));
    }

    [Fact]
    public void Outside_tests_a_failing_component_or_click_is_logged_and_the_game_goes_on()
    {
        World.RethrowComponentErrors = false;
        Button button = null!;
        Scenes.Register("T", root =>
        {
            Add(root, "bad").OnFrameDo = _ => throw new InvalidOperationException("boom");
            Add(new SceneObject("next", root), "good");
            button = root.AddComponent<Button>();
        });
        Scenes.Load("T");
        var clicked = new List<int>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("bad listener"));
        button.OnClick.AddListener(() => clicked.Add(1));
        Log.ClearRecent();

        World.Frame(0.1f);
        Assert.True(button.Click());

        Assert.Contains("good:frame", journal);
        Assert.Equal([1], clicked);
        Assert.Contains(Log.Recent, l => l.Contains("boom"));
        Assert.Contains(Log.Recent, l => l.Contains("bad listener"));
    }

    // ---- tasks ----

    private sealed class Waiter : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator WaitThenNote(float seconds)
        {
            Log.Add("begin");
            yield return new WaitSeconds(seconds);
            Log.Add($"after {Time.GameTime:0.00}");
        }

        public IEnumerator AwaitTask(Task<int> task, List<int> threadIds)
        {
            yield return new WaitTask(task);
            threadIds.Add(Environment.CurrentManagedThreadId);
            Log.Add($"got {task.Result}");
        }
    }

    private Waiter LiveWaiter()
    {
        var obj = new SceneObject("w");
        var w = obj.AddComponent<Waiter>();
        World.AddRoot(obj);
        return w;
    }

    [Fact]
    public void Waiting_seconds_counts_game_time_across_uneven_frames()
    {
        var w = LiveWaiter();
        w.StartTask(w.WaitThenNote(1f));
        Assert.Equal(["begin"], w.Log);
        foreach (var dt in new[] { 0.3f, 0.05f, 0.4f, 0.2f })
        {
            World.Frame(dt);
            Assert.Single(w.Log);                   // 0.95 s so far
        }
        World.Frame(0.1f);
        Assert.Equal(["begin", "after 1.05"], w.Log);
    }

    [Fact]
    public void A_task_stops_when_its_object_is_hidden_or_destroyed()
    {
        var w = LiveWaiter();
        var runner = w.StartTask(w.WaitThenNote(0.1f));
        w.SceneObject.SetActive(false);
        Frames(3, 0.1f);
        Assert.False(runner.IsRunning);
        w.SceneObject.SetActive(true);
        runner = w.StartTask(w.WaitThenNote(0.3f));
        w.SceneObject.Destroy();
        Frames(3, 0.1f);
        Assert.False(runner.IsRunning);
        Assert.Equal(["begin", "begin"], w.Log);
    }

    [Fact]
    public void An_awaited_task_resumes_on_the_frame_loop_thread()
    {
        var w = LiveWaiter();
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var threads = new List<int>();
        w.StartTask(w.AwaitTask(Task.Run(async () => { await gate.Task; return 7; }), threads));
        Frames(2, 0.1f);
        Assert.Empty(threads);

        gate.SetResult(0);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (threads.Count == 0 && DateTime.UtcNow < deadline)
        {
            World.Frame(0.01f);
            Thread.Sleep(1);
        }
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Equal("got 7", w.Log[^1]);
    }

    [Fact]
    public void Posted_work_from_another_thread_runs_inside_a_frame()
    {
        var ran = new List<int>();
        var worker = new Thread(() => MainThread.Post(() => ran.Add(Environment.CurrentManagedThreadId)));
        worker.Start();
        worker.Join();
        MainThread.After(0.5f, () => ran.Add(-1));
        Assert.Empty(ran);
        World.Frame(0.1f);
        Assert.Equal([Environment.CurrentManagedThreadId], ran);
        Frames(3, 0.1f);
        Assert.Single(ran);
        World.Frame(0.1f);
        Assert.Equal(-1, ran[^1]);
    }

    [Fact]
    public void A_bad_frame_duration_does_not_poison_game_time()
    {
        World.Frame(float.NaN);
        World.Frame(-1f);
        World.Frame(0.5f);
        Assert.Equal(0.5, Time.GameTime, 6);
        Assert.Equal(3, Time.FrameCount);
    }
}
