/*
 * Checks two small components, one that spins its object and one that destroys it, in throwaway
 * scenes advanced by hand. Each test builds its scene through a shared loader, then runs frames of
 * a chosen length and inspects the object tree. Nothing moves or disappears until a frame runs, so
 * the frame calls decide what each assertion sees.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Engine;

namespace EmberHollow.Tests.Screens;

public class SmallComponentsTests : EngineTest
{
    /// <summary>
    /// The build callback also hands the created objects to the test through captured variables.
    /// </summary>
    private SceneObject LoadScene(Action<SceneObject> build)
    {
        Scenes.Register("SmallTest", build);
        return Scenes.Load("SmallTest");
    }

    // Speed, frame times, expected angle (kept within one turn).
    [Theory]
    [InlineData(90f, new[] { 0.5f }, 45f)]
    [InlineData(90f, new[] { 0.25f, 0.25f, 0.5f }, 90f)]
    [InlineData(-30f, new[] { 1f }, -30f)]
    [InlineData(200f, new[] { 1f, 1f }, 40f)]
    [InlineData(0f, new[] { 1f }, 0f)]
    public void Rotate2D_turns_by_speed_times_frame_time(float speed, float[] frames, float expected)
    {
        // Two one-second frames at 200 make 400, which is kept as 400 - 360 = 40. A turn of -30
        // stays negative, so the angle is not forced into 0 to 360.
        Rotate2D? spinner = null;
        LoadScene(root =>
        {
            spinner = new SceneObject("Spinner", root).AddComponent<Rotate2D>();
            spinner.speedRotate = speed;
        });
        World.Frame(0f); // the start frame turns by nothing
        foreach (var dt in frames) World.Frame(dt);
        Assert.Equal(expected, spinner!.SceneObject.Rect.Rotation, 3);
    }

    [Fact]
    public void DestroyThis_removes_its_object_and_everything_under_it()
    {
        SceneObject? doomed = null, child = null, sibling = null;
        var root = LoadScene(r =>
        {
            doomed = new SceneObject("Doomed", r);
            child = new SceneObject("Child", doomed);
            doomed.AddComponent<DestroyThis>();
            sibling = new SceneObject("Sibling", r);
        });
        World.Frame(1 / 60f);
        Assert.True(doomed!.IsDestroyed);
        Assert.True(child!.IsDestroyed);
        Assert.False(sibling!.IsDestroyed);
        // The object must leave its parent's list too, not just be marked destroyed.
        Assert.Equal([sibling], root.Children);
    }

    [Fact]
    public void DestroyThis_on_a_copy_made_later_removes_that_copy()
    {
        // The scene starts empty, so the component has to work on objects added after loading.
        var root = LoadScene(_ => { });
        var template = new Template("Puff", parent =>
        {
            var o = new SceneObject("Puff", parent);
            o.AddComponent<DestroyThis>();
            return o;
        });
        // Several copies removed in the same frame show that none is skipped while the list
        // shrinks.
        for (int i = 0; i < 5; i++) template.Instantiate(root);
        Assert.Equal(5, root.Children.Count);
        World.Frame(1 / 60f);
        Assert.Empty(root.Children);
    }
}
