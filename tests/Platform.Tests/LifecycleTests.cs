/*
 * Tests the life of scene objects and their components: creation, enabling, updates, deferred
 * destruction, scene loading and lookup. Each test makes its TestHost before any object, and many
 * attach Recorder components that write "tag:hook" lines to a journal, step frames by hand and
 * compare the order. A Recorder's action hooks let a test act or throw from inside a callback. A
 * destroyed object compares equal to null while the C# reference still exists, so the tests write
 * Assert.True(x == null) where Assert.Null would look at the reference only.
 */
using Platform;

namespace Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_within_a_frame_and_across_frames()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Added to an active object: creation and enable happen at once, before the journal exists.
        Assert.Empty(journal);
        r.Journal = journal;
        host.Step(0.02f); // exactly one fixed step
        Assert.Equal(new[] { "r:start", "r:fixed", "r:update", "r:late" }, journal);
        journal.Clear();
        // This 0.01 s and the 0.005 s further down add up to 0.015 s, still short of the 0.02 s
        // that gave one fixed step, so "r:fixed" doesn't come back.
        host.Step(0.01f); // no fixed step this frame
        Assert.Equal(new[] { "r:update", "r:late" }, journal);
        journal.Clear();
        SceneObject.Destroy(obj);
        Assert.Empty(journal); // deferred to the end of the frame
        // The doomed object still gets its full update in this frame; disable and then destroy
        // follow after the late update.
        host.Step(0.005f);
        Assert.Equal(new[] { "r:update", "r:late", "r:disable", "r:destroy" }, journal);
        Assert.True(obj == null);
        Assert.True(r == null);
    }

    [Fact]
    public void Activation_creates_once_and_enables_each_time()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        // Switched off before the component is added, which holds back its creation until the
        // journal is in place to record it.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        Assert.Empty(journal); // inactive: nothing yet
        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "r:create", "r:enable", "r:disable", "r:enable" }, journal);
        r.Enabled = false;
        host.Step(0.001f);
        Assert.Equal("r:disable", journal[^1]); // no start or updates while disabled
        r.Enabled = true;
        host.Step(0.001f);
        // Skips the four entries of the activations and the one disable. Start shows up only now
        // because this is the first frame the component spends enabled.
        Assert.Equal(new[] { "r:enable", "r:start", "r:update", "r:late" }, journal.Skip(5));
    }

    [Fact]
    public void A_loaded_scene_activates_as_a_whole_and_unloads_with_its_objects()
    {
        using var host = new TestHost();
        bool childActiveSeenByParent = false;
        Recorder? second = null;
        // The builder runs again on each load, so the additive load further down points second at
        // the newer scene's child.
        host.Engine.Scenes.Register("Level", scene =>
        {
            var parent = new SceneObject("p");
            var child = new SceneObject("c", parent.Transform);
            var first = parent.AddComponent<Recorder>();
            second = child.AddComponent<Recorder>();
            // Setting the hook after AddComponent works only because objects in a loading scene
            // aren't activated until the builder is done; otherwise the creation would already
            // have passed.
            first.OnCreateAction = _ => childActiveSeenByParent = second.SceneObject.ActiveInHierarchy;
        });
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        var lost = new SceneObject("lost");
        var level = host.Engine.Scenes.Load("Level")!;
        Assert.True(childActiveSeenByParent);
        Assert.True(lost == null);
        Assert.True(kept.ActiveInHierarchy);
        // Only the parent is a root: the child hangs below it, and the kept object isn't counted
        // in this scene.
        Assert.Equal(1, level.RootCount);
        host.Engine.Scenes.Load("Level", SceneLoadMode.Additive);
        Assert.Equal(2, host.Engine.Scenes.LoadedCount);
        Assert.True(host.Engine.Scenes.Unload("Level"));
        Assert.True(second == null || host.Engine.Scenes.LoadedCount == 1);
        // An unknown name gives null and a single logged error, not an exception.
        Assert.Null(host.Engine.Scenes.Load("Nowhere"));
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void Unloading_a_scene_by_handle_picks_that_one_of_several_of_one_name()
    {
        using var host = new TestHost();
        host.Engine.Scenes.Register("Chunk", _ => new SceneObject("piece"));
        var first = host.Engine.Scenes.Load("Chunk", SceneLoadMode.Additive)!;
        var second = host.Engine.Scenes.Load("Chunk", SceneLoadMode.Additive)!;
        var secondPiece = second.GetRoot(0);
        Assert.True(host.Engine.Scenes.Unload(second));
        // Gone without a frame in between, unlike an object passed to Destroy.
        Assert.True(secondPiece == null);
        Assert.True(first.IsLoaded);
        Assert.True(first.GetRoot(0).ActiveInHierarchy);
        // The handle is spent: unloading it again reports false and doesn't fall back on the other
        // scene of that name.
        Assert.False(host.Engine.Scenes.Unload(second));
    }

    [Fact]
    public void Objects_activated_and_destroyed_from_inside_callbacks()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var sleeper = new SceneObject("sleeper");
        sleeper.SetActive(false);
        var s = sleeper.AddComponent<Recorder>();
        s.Tag = "s";
        s.Journal = journal;
        // Made before the actor, and the expected journal relies on it: "v:update" stands ahead of
        // everything the actor's update sets off.
        var victim = new SceneObject("victim").AddComponent<Recorder>();
        victim.Tag = "v";
        victim.Journal = journal;
        // Gets no journal, so its own hooks don't show up among the expected lines.
        var actor = new SceneObject("actor").AddComponent<Recorder>();
        actor.Tag = "a";
        actor.OnUpdateAction = _ =>
        {
            sleeper.SetActive(true);
            SceneObject.Destroy(victim.SceneObject);
            SceneObject.Destroy(victim.SceneObject); // twice is harmless
        };
        host.Step(0.01f);
        // The sleeper wakes at once; its first frame is the next one. The victim finishes this frame.
        Assert.Equal(new[] { "v:start", "v:update", "s:create", "s:enable", "v:late", "v:disable", "v:destroy" }, journal);
        journal.Clear();
        // Without this the next frame would activate the sleeper and destroy the victim again,
        // though the victim is already gone.
        actor.OnUpdateAction = null;
        host.Step(0.005f);
        Assert.Equal(new[] { "s:start", "s:update", "s:late" }, journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_everything_under_it()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "r:disable" }, journal);
        // The journal must still hold the one disable afterwards, so a whole frame brings the
        // child no update.
        host.Step();
        Assert.Single(journal);
    }

    [Fact]
    public void Lookup_finds_components_on_the_object_children_and_parents()
    {
        using var host = new TestHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var r = leaf.AddComponent<Recorder>();
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, leaf.GetComponentInParent<Recorder>());
        Assert.Null(root.GetComponent<Recorder>());
        // The path starts below the object it is asked on, so "root" itself isn't part of it.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        // Turning off the middle object makes the leaf inactive too, though the leaf's own flag
        // isn't touched.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void All_active_components_of_a_type_are_found_in_order_without_allocating_once_the_list_has_grown()
    {
        using var host = new TestHost();
        var made = new List<Recorder>();
        // Each piece sits under a root of its own, so the search has to go down into children and
        // keep the order of the roots.
        for (int i = 0; i < 150; i++)
        {
            var root = new SceneObject("group " + i);
            made.Add(new SceneObject("piece", root.Transform).AddComponent<Recorder>());
        }
        var off = new SceneObject("off");
        off.AddComponent<Recorder>();
        off.SetActive(false);
        // The object stays active and only its component is off, which leaves 149 of the 150 to be
        // found.
        made[3].Enabled = false;
        // Room for 200 is more than the 149 results, so the list's own array doesn't have to grow.
        var found = new List<Recorder>(200);
        host.Engine.Scenes.FindActiveComponents(found);
        Assert.Equal(made.Where(r => r.Enabled), found);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only this second call is measured, after the first has let any working storage grow. The
        // list is refilled, not added to: appending would make the count 298.
        host.Engine.Scenes.FindActiveComponents(found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(149, found.Count);
    }

    [Fact]
    public void Exact_type_search_skips_inactive_objects_and_subclasses()
    {
        using var host = new TestHost();
        // Active and derived from Recorder, yet the search below must still come back with null.
        new SceneObject("sub").AddComponent<SubRecorder>();
        var off = new SceneObject("off");
        off.AddComponent<Recorder>();
        off.SetActive(false);
        Assert.Null(host.Engine.Scenes.FindActiveComponent<Recorder>());
        var on = new SceneObject("on").AddComponent<Recorder>();
        Assert.Same(on, host.Engine.Scenes.FindActiveComponent<Recorder>());
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        // Added after the failing one, so its update shows that the exception didn't end the
        // round.
        var good = new SceneObject("good").AddComponent<Recorder>();
        good.Journal = journal;
        host.Step(0.01f);
        Assert.Contains("r:update", journal);
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "boom"));
    }

    /// <summary>
    /// Adds nothing; it exists to have a runtime type other than Recorder.
    /// </summary>
    private sealed class SubRecorder : Recorder
    {
    }
}
