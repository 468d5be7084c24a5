/*
 * Checks that an object which moves itself out of the scene while the scene is being created does
 * not cause the sibling after it to be skipped.
 */
using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

public class KeptSiblingTests : EngineTest
{
    // Keeps its own object across loads at creation, as the game manager does.
    private sealed class KeepsItself : Component
    {
        protected override void OnCreate() => SceneObject.KeepAcrossLoads();
    }

    private sealed class Marker : Component;

    [Fact]
    public void A_child_that_keeps_itself_at_creation_does_not_hide_its_next_sibling_from_creation()
    {
        Marker after = null!;
        Scenes.Register("S", root =>
        {
            // The order matters: the object that leaves stands between two markers, so its
            // departure shifts the one behind it.
            new SceneObject("before", root).AddComponent<Marker>();
            new SceneObject("manager", root).AddComponent<KeepsItself>();
            after = new SceneObject("after", root).AddComponent<Marker>();
        });

        Scenes.Load("S");
        World.Frame(0.1f);

        Assert.True(after.IsCreated);
        Assert.True(after.IsStarted);
        Assert.Equal(2, World.FindAll<Marker>().Count);
    }
}
