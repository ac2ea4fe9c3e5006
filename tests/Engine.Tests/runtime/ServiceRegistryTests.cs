/*
 * Exercises the lookup of services by type in EngineRuntime.Services: Set and GetOrAdd store one
 * instance for a type, Find and Get read it, and Remove takes it out.
 */
namespace Veltrano.Engine.Tests.Runtime;

/// <summary>Each runtime has its own services; a destroyed component is no service.</summary>
public sealed class ServiceRegistryTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private sealed class Counter
    {
        public int Made;
    }

    private sealed class Host : Behaviour;

    [Fact]
    public void Two_runtimes_keep_their_own_service_of_a_type()
    {
        using var other = new EngineRuntime(makeCurrent: false);
        var mine = _rt.Services.GetOrAdd(_ => new Counter());
        var theirs = other.Services.GetOrAdd(_ => new Counter());
        Assert.NotSame(mine, theirs);
        // The type already has a service, so GetOrAdd must hand back the stored Counter and not
        // the factory's.
        Assert.Same(mine, _rt.Services.GetOrAdd(_ => new Counter { Made = 99 }));
        // The second runtime was created with makeCurrent false, so the static Current still leads
        // to the first one's registry.
        Assert.Same(mine, ServiceRegistry.Current!.Find<Counter>());
        Assert.Same(_rt, _rt.Services.Runtime);
    }

    [Fact]
    public void Find_answers_null_for_a_type_never_set_and_Get_says_which_type_is_missing()
    {
        Assert.Null(_rt.Services.Find<Counter>());
        var e = Assert.Throws<InvalidOperationException>(() => _rt.Services.Get<Counter>());
        Assert.Contains(nameof(Counter), e.Message);
    }

    [Fact]
    public void A_destroyed_component_is_no_service_and_GetOrAdd_makes_a_new_one()
    {
        var first = new GameObject("a").AddComponent<Host>();
        _rt.Services.Set(first);
        // Destroyed at once, since no frame is stepped here. The test never calls Remove, so Find
        // itself has to turn the dead component into null.
        _rt.DestroyImmediate(first.GameObject);
        Assert.Null(_rt.Services.Find<Host>());
        var second = _rt.Services.GetOrAdd(_ => new GameObject("b").AddComponent<Host>());
        Assert.NotSame(first, second);
        Assert.Same(second, _rt.Services.Find<Host>());
    }

    [Fact]
    public void Remove_takes_out_only_the_service_that_is_registered()
    {
        var old = new Counter();
        var current = new Counter();
        _rt.Services.Set(old);
        // The second Set replaces the first. Remove goes by instance and not by type, so passing
        // old answers false and leaves current in place.
        _rt.Services.Set(current);
        Assert.False(_rt.Services.Remove(old));
        Assert.Same(current, _rt.Services.Find<Counter>());
        Assert.True(_rt.Services.Remove(current));
        Assert.Null(_rt.Services.Find<Counter>());
    }
}
