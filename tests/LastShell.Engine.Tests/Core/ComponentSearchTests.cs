using LastShell.Engine.Core;
using LastShell.Engine.Hosting;

namespace LastShell.Engine.Tests.Core;

/// <summary>Searches by type answer from kept lists; every change to the world must show in the next search.</summary>
public class ComponentSearchTests
{
    private interface IMarked;
    private abstract class Marker : Component;
    private sealed class Left : Marker;
    private sealed class Right : Marker, IMarked;
    private sealed class Late : Marker, IMarked;

    private sealed class Destroyer : Component
    {
        public GameObject? Target;
        protected override void Update()
        {
            if (Target is null) return;
            GameObject.Destroy(Target);
            Target = null;
        }
    }

    /// <summary>Every component the test made, in creation order: what a search must find, filtered.</summary>
    private sealed class Made
    {
        private readonly List<Component> _all = new();

        public T Add<T>(GameObject go) where T : Component, new()
        {
            var c = go.AddComponent<T>();
            _all.Add(c);
            return c;
        }

        public void Check(World world)
        {
            Check<Marker>(world);
            Check<Left>(world);
            Check<Right>(world);
            Check<IMarked>(world);
        }

        private void Check<T>(World world) where T : class
        {
            foreach (bool inactive in new[] { false, true })
            {
                var expected = _all.Where(c => !c.IsDestroyed && (inactive || c.IsActiveAndEnabled)).OfType<T>().ToList();
                Assert.Equal(expected, world.FindObjectsOfType<T>(inactive));
                Assert.Same(expected.FirstOrDefault(), world.FindObjectOfType<T>(inactive));
            }
        }
    }

    [Fact]
    public void A_search_by_type_follows_adding_activating_enabling_destroying_and_scene_loads()
    {
        using var host = new GameHost(new HostOptions { Scenes = w => w.RegisterScene("Empty", () => { }) });
        var world = host.World;
        var made = new Made();
        var a = new GameObject("a");
        made.Add<Left>(a);
        made.Check(world);

        // A newer component on an older object comes after every older component.
        var b = new GameObject("b");
        made.Add<Right>(b);
        var laterOnA = made.Add<Left>(a);
        made.Check(world);

        // A type first searched for while components of a known kind exist, then one more of that kind.
        Assert.Single(world.FindObjectsOfType<IMarked>());
        made.Add<Right>(new GameObject("c"));
        made.Add<Late>(b);
        made.Check(world);

        var child = new GameObject("child", a);
        made.Add<Right>(child);
        a.SetActive(false);
        made.Check(world);
        a.SetActive(true);
        laterOnA.Enabled = false;
        b.SetActive(false);
        made.Check(world);
        child.Transform.SetParent(b.Transform);
        made.Check(world);
        laterOnA.Enabled = true;
        b.SetActive(true);
        made.Check(world);

        GameObject.Destroy(a);
        made.Check(world);
        // Destroyed at the end of the frame that asks for it.
        var destroyer = new GameObject("destroyer").AddComponent<Destroyer>();
        destroyer.Target = b;
        host.Step();
        Assert.True(b.IsDestroyed);
        made.Check(world);

        made.Add<Left>(new GameObject("d"));
        made.Check(world);
        host.LoadScene("Empty");
        made.Check(world);
        Assert.Empty(world.FindObjectsOfType<Marker>(includeInactive: true));
        made.Add<Late>(new GameObject("e"));
        made.Check(world);
    }
}
