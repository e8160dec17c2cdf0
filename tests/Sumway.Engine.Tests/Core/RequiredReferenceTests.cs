/*
 * Checks what Require does in a component's Awake when references are missing or present. Follower
 * requires two references and counts its Updates; NewWorld returns a world together with the list
 * that gathers its error messages. The tests run frames and then check the errors, the Enabled
 * flag and the step count.
 */
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Tests.Core;

public class RequiredReferenceTests
{
    sealed class Follower : Component
    {
        public Transform? Target;
        public Camera? View;
        public int Steps;

        protected internal override void Awake()
        {
            Require(Target);
            Require(View);
        }

        protected internal override void Update() => Steps++;
    }

    static (World World, List<string> Errors) NewWorld()
    {
        var world = new World();
        world.Log.WriteToConsole = false;
        var errors = new List<string>();
        // Keeps messages from Error severity upwards, which relies on the order of the LogType
        // values.
        world.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) errors.Add(m); };
        return (world, errors);
    }

    [Fact]
    public void Each_missing_reference_is_named_once_when_the_component_wakes_and_the_component_steps_aside()
    {
        var (world, errors) = NewWorld();
        var go = world.CreateObject("Follower");
        go.SetActive(false);
        var follower = go.AddComponent(new Follower { View = null, Target = null });
        Assert.Empty(errors); // an inactive object hasn't woken yet
        go.SetActive(true);
        for (int i = 0; i < 5; i++) world.RunFrame(1.0 / 60.0);

        // Both references are reported, so the first failing Require does not throw out of Awake,
        // and the five frames add no repeats.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("Target") && e.Contains("'Follower'"));
        Assert.Contains(errors, e => e.Contains("View"));
        Assert.False(follower.Enabled);
        Assert.Equal(0, follower.Steps);
    }

    [Fact]
    public void A_component_with_its_references_wakes_silently_and_runs()
    {
        var (world, errors) = NewWorld();
        var target = world.CreateObject("Target").Transform;
        var view = world.CreateObject("Camera").AddComponent<Camera>();
        var follower = world.CreateObject("Follower").AddComponent(new Follower { Target = target, View = view });
        world.RunFrame(1.0 / 60.0);

        Assert.Empty(errors);
        Assert.True(follower.Enabled);
        Assert.Equal(1, follower.Steps);
    }
}
