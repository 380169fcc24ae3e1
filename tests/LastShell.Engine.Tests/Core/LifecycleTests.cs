/*
 * Runs small scenes through a GameHost and checks the order of component callbacks, the effect of
 * scene loads and how Instantiate copies an object tree. Each test creates its host first, because
 * new GameObject is given no world, then builds objects and advances frames with Step or RunFor.
 * Recorder writes its callbacks to a static list that tests compare with an exact sequence or
 * search for one entry. Keeper, Loader and Pointer expose the state the other tests read.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;

namespace LastShell.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so entries outlive a host and a test; each test that reads the list clears it
        /// before it builds anything.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Tag = "";
        public GameObject? Partner;
        /// <summary>
        /// Logs the tag and partner as they stand at wake time, which shows whether the fields were
        /// set before or after Awake ran.
        /// </summary>
        protected override void Awake() => Calls.Add($"{Tag} awake partner={Partner?.Name ?? "none"}");
        protected override void OnEnable() => Calls.Add($"{Tag} enable");
        protected override void Start() => Calls.Add($"{Tag} start");
        protected override void Update() => Calls.Add($"{Tag} update");
        protected override void OnDisable() => Calls.Add($"{Tag} disable");
        protected override void OnDestroy() => Calls.Add($"{Tag} destroy");
    }

    private sealed class Keeper : Component
    {
        public int Resumed;

        public System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                // Counts resumptions only: starting the routine runs it to the first yield and
                // leaves the count at 0, then each frame adds one.
                Resumed++;
            }
        }
    }

    [Fact]
    public void Components_built_in_a_scene_wake_after_their_fields_are_set_then_start_before_their_first_update()
    {
        Recorder.Calls.Clear();
        using var host = new GameHost(new HostOptions
        {
            Scenes = w => w.RegisterScene("S", () =>
            {
                var a = new GameObject("a");
                var b = new GameObject("b");
                // Tag is assigned after AddComponent returns, yet the log expects "A awake", so
                // waking has to wait until the scene's build action has finished.
                a.AddComponent<Recorder>().Tag = "A";
                var rb = b.AddComponent<Recorder>();
                rb.Tag = "B";
                rb.Partner = a;
            }),
        });
        host.LoadScene("S");
        host.Step();
        Assert.Equal(new[] { "A awake partner=none", "A enable", "B awake partner=a", "B enable", "A start", "B start", "A update", "B update" }, Recorder.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        Recorder.Calls.Clear();
        using var host = new GameHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent);
        // No scene is being built here, so the tag is set in the callback, which has to run before
        // Awake for the log to read "C awake".
        child.AddComponent<Recorder>(r => r.Tag = "C");
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // The frame passes while the child is inactive, so neither a start nor an update may
        // appear; the second enable comes from SetActive alone, with no further frame.
        host.Step();
        parent.SetActive(true);
        Assert.Equal(new[] { "C awake partner=none", "C enable", "C disable", "C enable" }, Recorder.Calls);
    }

    [Fact]
    public void Scene_load_ends_the_old_scene_but_not_a_kept_object()
    {
        Recorder.Calls.Clear();
        Keeper kept = null!, lost = null!;
        using var host = new GameHost(new HostOptions
        {
            Scenes = w =>
            {
                w.RegisterScene("One", () =>
                {
                    var k = new GameObject("kept");
                    k.MarkKeepOnLoad();
                    kept = k.AddComponent<Keeper>();
                    lost = new GameObject("lost").AddComponent<Keeper>();
                    new GameObject("rec").AddComponent<Recorder>().Tag = "R";
                });
                w.RegisterScene("Two", () => { });
            },
        });
        host.LoadScene("One");
        kept.StartCoroutine(kept.Tick());
        lost.StartCoroutine(lost.Tick());
        // Half a second is 30 frames at 60 per second, so both counters stand at 30 when the
        // second scene loads.
        host.RunFor(0.5);
        host.LoadScene("Two");
        host.RunFor(0.5);
        Assert.True(lost.IsDestroyed);
        // The lost counter stays at 30 through the second half second, which shows that its
        // routine ended with its object, while the kept one goes on to 60.
        Assert.Equal(30, lost.Resumed);
        Assert.Equal(60, kept.Resumed);
        Assert.Contains("R destroy", Recorder.Calls);
        Assert.Same(kept, host.Find<Keeper>());
    }

    [Fact]
    public void Scene_load_requested_during_a_frame_happens_at_its_end()
    {
        int built = 0;
        using var host = new GameHost(new HostOptions { Scenes = w => w.RegisterScene("S", () => { built++; new GameObject("x"); }) });
        var loader = new GameObject("loader").AddComponent<Loader>();
        // Within this one frame Update asks for the load, and the scene is built and the loader
        // destroyed before Step returns.
        host.Step();
        Assert.Equal(1, built);
        Assert.True(loader.IsDestroyed);
    }

    private sealed class Loader : Component
    {
        protected override void Update()
        {
            SceneManager.LoadScene("S");
            // Checked straight after the request: the caller must still be alive for the rest of
            // its own Update.
            Assert.False(IsDestroyed);
        }
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_internal_references_at_the_copy()
    {
        using var host = new GameHost();
        var outside = new GameObject("outside");
        var template = new GameObject("template");
        var child = new GameObject("child", template);
        var r = template.AddComponent<Pointer>();
        r.Inner = child;
        r.Outer = outside;
        // Holds one reference inside the tree and one outside it, so the copied list must be a new
        // list with only the first entry redirected.
        r.List = new List<GameObject> { child, outside };
        r.Number = 7;
        // Done after the component was added, so the template has already woken once, while the
        // copy starts inactive and must not wake until it is activated.
        template.SetActive(false);

        var copy = GameObject.Instantiate(template);
        var rc = copy.GetComponent<Pointer>()!;
        Assert.NotSame(template, copy);
        Assert.Equal("child", copy.Transform.GetChild(0).GameObject.Name);
        Assert.Same(copy.Transform.GetChild(0).GameObject, rc.Inner);
        Assert.Same(outside, rc.Outer);
        Assert.NotSame(r.List, rc.List);
        Assert.Same(rc.Inner, rc.List[0]);
        Assert.Equal(7, rc.Number);
        Assert.False(copy.ActiveSelf);
        // Awakes is a public field like Number, so the copy may start with the template's count;
        // only the increase on activation is checked.
        int copied = rc.Awakes;
        copy.SetActive(true);
        Assert.Equal(copied + 1, rc.Awakes);
        Assert.Equal(1, r.Awakes);
    }

    private sealed class Pointer : Component
    {
        public GameObject? Inner, Outer;
        public List<GameObject> List = new();
        public int Number;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }
}
