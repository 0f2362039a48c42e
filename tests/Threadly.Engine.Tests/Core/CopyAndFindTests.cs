/*
 * Checks how a scene copies object trees, finds objects by type, tag and name, and passes a
 * message named by a string up the hierarchy. Every test builds its own in-memory scene, so
 * nothing is shared between them. Holder components supply both the references that a copy must
 * redirect and a counter that shows which instance a call by name reached. The assertions compare
 * identity rather than content, because a copy that still points into its template would look
 * equal.
 */
using System.Numerics;

namespace Threadly.Engine.Tests.Core;

public sealed class CopyAndFindTests
{
    /// <summary>
    /// Holds one field for each shape of reference under test: object, component, array, list and
    /// event target.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public Holder? peer;
        public SceneObject[] list = [];
        public List<Holder> holders = [];
        public EventList onPoke = new();
        public int pokes;

        /// <summary>
        /// Reached by name, through the event list and through TellAncestors, so callers use nameof
        /// to follow a rename.
        /// </summary>
        public void Poke() => pokes++;
    }

    [Fact]
    public void A_copy_points_inside_at_the_copy_and_outside_at_the_original()
    {
        var scene = new Scene(EngineServices.InMemory());
        var outsider = scene.CreateObject("outsider");
        var template = scene.CreateObject("template");
        var child = scene.CreateObject("child", template);
        var childHolder = child.AddComponent<Holder>();
        var holder = template.AddComponent<Holder>();
        holder.inside = child;
        holder.outside = outsider;
        holder.peer = childHolder;
        // One element lies inside the copied tree and one outside, so redirection has to be
        // decided per element.
        holder.list = [child, outsider];
        holder.holders = [childHolder];
        holder.onPoke.Add(childHolder, nameof(Holder.Poke));

        var copy = scene.Copy(template);
        var copied = copy.GetComponent<Holder>()!;
        var copiedChild = copy.FindChild("child")!;

        Assert.NotSame(template, copy);
        Assert.Same(copiedChild, copied.inside);
        Assert.Same(outsider, copied.outside);
        Assert.Same(copiedChild.GetComponent<Holder>(), copied.peer);
        Assert.Equal([copiedChild, outsider], copied.list);
        // Sharing the array would let a write through the copy change the template.
        Assert.NotSame(holder.list, copied.list);
        Assert.Same(copiedChild.GetComponent<Holder>(), Assert.Single(copied.holders));

        // The event's target must be redirected too: the copied child counts 1 while the
        // template's child stays at 0.
        copied.onPoke.Invoke(scene);
        Assert.Equal(1, copiedChild.GetComponent<Holder>()!.pokes);
        Assert.Equal(0, childHolder.pokes);
    }

    [Fact]
    public void A_copy_keeps_its_world_placement_under_a_new_parent_and_wakes_there()
    {
        var scene = new Scene(EngineServices.InMemory());
        var parent = scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(100, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var template = scene.CreateObject("template");
        template.LocalPosition = new Vector3(50, 50, 0);
        template.SetActive(false);
        template.AddComponent<Holder>();

        var copy = scene.Copy(template, parent);
        Assert.False(copy.ActiveSelf);
        // World placement is kept, so under a parent at x 100 with scale 2 the local position
        // becomes (-25, 25, 0). Keeping the local values instead would land the copy at (200, 100,
        // 0).
        Assert.Equal(new Vector3(50, 50, 0), copy.WorldPosition);
        Assert.Same(parent, copy.Parent);

        copy.SetActive(true);
        Assert.True(copy.GetComponent<Holder>()!.IsActiveAndEnabled);
        Assert.False(template.GetComponent<Holder>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_destroyed_reference_reads_as_destroyed_and_finds_skip_it()
    {
        var scene = new Scene(EngineServices.InMemory());
        var a = scene.CreateObject("a");
        a.Tag = "Thing";
        var holder = a.AddComponent<Holder>();
        var b = scene.CreateObject("b");
        b.Tag = "Thing";
        b.AddComponent<Holder>();
        Assert.Same(holder, scene.FindFirst<Holder>());
        Assert.Equal(2, scene.FindWithTag("Thing").Count);

        scene.Destroy(a);
        // Destroy only requests the removal; the component stays alive until the tick carries it
        // out.
        Assert.False(holder.IsDestroyed);
        scene.Tick(0.016f);
        Assert.True(holder.IsDestroyed);
        Assert.False(Component.IsAlive(holder));
        Assert.Same(b, scene.FindFirst<Holder>()!.Owner);
        Assert.Single(scene.FindWithTag("Thing"));
        Assert.Null(scene.Find("a"));
    }

    [Fact]
    public void A_message_goes_up_the_hierarchy_and_a_missing_receiver_is_an_error()
    {
        var scene = new Scene(EngineServices.InMemory());
        var top = scene.CreateObject("top");
        var holder = top.AddComponent<Holder>();
        // The object in between has no Holder, so the message has to pass over it to reach the
        // top.
        var leaf = scene.CreateObject("leaf", scene.CreateObject("middle", top));

        Assert.True(leaf.TellAncestors(nameof(Holder.Poke)));
        Assert.Equal(1, holder.pokes);
        // An unknown name returns false and leaves its name in the log; it does not throw.
        Assert.False(leaf.TellAncestors("NoSuchOperation"));
        Assert.True(scene.Log.Contains("NoSuchOperation"));
    }
}
