/*
 * Tests the registry that groups scene objects by tag and calls the listeners of a tag with the
 * tag's full list whenever an object is added or removed. Objects get in directly through
 * AddObject or through a TagObject component, which enters and leaves as it is enabled and
 * disabled. The registry belongs to a scene, so Instance has to be read again after a scene
 * change.
 */
using Corvant.Quality;
using Engine;
using TestSupport;

namespace Game.Tests.Device;

public class TagObjectHandlerTests
{
    /// <summary>
    /// Records the calls a listener gets. The names are copied out with ToArray during the call, so
    /// later changes to the registry do not alter what was recorded.
    /// </summary>
    private sealed class Calls
    {
        public readonly List<(string Tag, string[] Names, bool Removed)> List = new();
        public void On(string tag, SceneObject[] lst, bool isRemoved) => List.Add((tag, lst.Select(o => o.Name).ToArray(), isRemoved));
    }

    [Fact]
    public void Adding_an_object_twice_keeps_one_entry_and_notifies_once()
    {
        using var h = new ServiceHost();
        var calls = new Calls();
        var handler = TagObjectHandler.Instance;
        // The tag is still empty here, so registering brings no call; the single call counted
        // below comes from the first AddObject.
        handler.RegisterChangeListener(calls.On, "Enemy");
        var car = new SceneObject("Car");
        handler.AddObject(car, "Enemy");
        handler.AddObject(car, "Enemy");
        Assert.Single(handler.lstTags["Enemy"].gameObjects);
        Assert.Single(calls.List);
        Assert.Equal("Enemy", calls.List[0].Tag);
        Assert.Equal(new[] { "Car" }, calls.List[0].Names);
        Assert.False(calls.List[0].Removed);
    }

    [Fact]
    public void Identity_is_the_object_not_its_name()
    {
        using var h = new ServiceHost();
        var handler = TagObjectHandler.Instance;
        handler.AddObject(new SceneObject("Car"), "Enemy");
        handler.AddObject(new SceneObject("Car"), "Enemy");
        Assert.Equal(2, handler.lstTags["Enemy"].gameObjects.Count);
    }

    [Fact]
    public void Removing_an_object_that_is_not_registered_still_notifies_with_removed_true()
    {
        using var h = new ServiceHost();
        var calls = new Calls();
        TagObjectHandler.Instance.RegisterChangeListener(calls.On, "Enemy");
        // The removed flag tells which operation was asked for, not whether the list became
        // shorter.
        TagObjectHandler.Instance.RemoveObject(new SceneObject("Stranger"), "Enemy");
        var call = calls.List.Single();
        Assert.Equal("Enemy", call.Tag);
        Assert.Empty(call.Names);
        Assert.True(call.Removed);
    }

    [Fact]
    public void A_listener_registered_for_a_tag_with_two_objects_hears_both_at_once_and_alone()
    {
        using var h = new ServiceHost();
        var handler = TagObjectHandler.Instance;
        var early = new Calls();
        handler.RegisterChangeListener(early.On, "Cop");
        handler.AddObject(new SceneObject("A"), "Cop");
        handler.AddObject(new SceneObject("B"), "Cop");
        var late = new Calls();
        handler.RegisterChangeListener(late.On, "Cop");
        Assert.Equal(new[] { "A", "B" }, late.List.Single().Names);
        // Two calls, one per object added: registering the late listener told only that listener.
        Assert.Equal(2, early.List.Count);

        handler.RemoveChangeListener(late.On, "Cop");
        handler.AddObject(new SceneObject("C"), "Cop");
        Assert.Single(late.List);
    }

    [Fact]
    public void A_tag_object_registers_while_enabled_and_follows_a_tag_change()
    {
        using var h = new ServiceHost();
        // The tag is set before the component is added, because TagObject takes it over into mTag
        // at that point.
        var obj = new SceneObject("Robber") { Tag = "Enemy" };
        var tagged = obj.AddComponent<TagObject>();
        // A delegate, so each use reads the registry afresh.
        var details = () => TagObjectHandler.Instance.lstTags;
        Assert.Equal("Enemy", tagged.mTag);
        Assert.Contains(obj, details()["Enemy"].gameObjects);

        obj.SetActive(false);
        // The entry for the tag stays in the registry with an empty list, so indexing it still
        // works.
        Assert.Empty(details()["Enemy"].gameObjects);
        obj.SetActive(true);
        obj.Tag = "Caught";
        // Moves the object between lists: it must leave Enemy as well as enter Caught.
        tagged.TagChanged("Caught");
        Assert.Empty(details()["Enemy"].gameObjects);
        Assert.Contains(obj, details()["Caught"].gameObjects);
    }

    [Fact]
    public void The_registry_does_not_survive_a_scene_change()
    {
        var scenes = new SceneRegistry().Register("One", _ => { }).Register("Two", _ => { });
        using var h = new ServiceHost(scenes: scenes);
        h.Host.LoadScene("One");
        var first = TagObjectHandler.Instance;
        first.AddObject(new SceneObject("Car"), "Enemy");
        h.Host.LoadScene("Two");
        var second = TagObjectHandler.Instance;
        // Unlike On0TimeScaleHandler, which is kept across scenes, a new registry is made here and
        // starts without tags.
        Assert.NotSame(first, second);
        Assert.Empty(second.lstTags);
    }
}
