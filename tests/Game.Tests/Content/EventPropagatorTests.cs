/*
 * Clones an object whose event propagator is wired to a sibling component, fires the clone's event
 * and sees which counter moved. The engine runs headless and in memory, after a reset of the
 * singletons that other tests may have left behind.
 */
using Platform;
using ZQCore.Utils;

namespace Game.Tests.Content;

public sealed class EventPropagatorTests
{
    public sealed class Counter : Component
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    [Fact]
    public void A_cloned_event_propagator_calls_the_clone_s_own_components()
    {
        SingletonState.ResetAllForTesting();
        using var host = new HeadlessHost(new EngineOptions { InMemory = true });
        var template = SceneObject.CreateDetached("Button");
        template.SetActive(false);
        var counter = template.AddComponent<Counter>();
        template.AddComponent<EventPropagator>().AddPersistentListener(counter, nameof(Counter.Hit));
        template.AddComponent<PhysicCube>();
        var clone = Component.Instantiate(template);
        clone.SetActive(true);
        clone.GetComponent<EventPropagator>()!.PropagateEvent();
        // Had the clone kept the template's counter as its target, this pair would be (1, 0).
        Assert.Equal((0, 1), (counter.Hits, clone.GetComponent<Counter>()!.Hits));
        Assert.NotNull(clone.GetComponent<PhysicCube>());
    }
}
