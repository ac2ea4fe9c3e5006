/*
 * Pins how the reactive variables store a value and tell their subscribers. Subscribe,
 * Unsubscribe, UnsubscribeAll and Call return the variable itself, so the tests chain them, and
 * handlers write into local lists or counters whose contents show who was called, in what order
 * and with which value. Assigning Value and invoking Call both start a round of notifications,
 * while construction does not.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.ReactVars;

namespace Veltrano.Quorvex.Tests.Values;

public class ReactVarTests
{
    [Fact]
    public void Every_assignment_notifies_in_subscription_order_even_with_the_same_value()
    {
        var calls = new List<string>();
        var v = new ReactInt(5);
        v.Subscribe(n => calls.Add($"a{n}")).Subscribe(n => calls.Add($"b{n}"));
        // The variable already holds 5, so "a5" and "b5" in the result prove that assignment does
        // not compare old and new values.
        v.Value = 5;
        v.Value = 6;
        Assert.Equal(["a5", "b5", "a6", "b6"], calls);
        Assert.Equal(6, v.Value);
    }

    [Fact]
    public void A_double_subscription_is_called_twice_and_one_unsubscribe_removes_one()
    {
        var calls = new List<string>();
        Action<bool> twice = b => calls.Add($"t{b}");
        var v = new ReactBool();
        // The call order is now twice, the lambda, twice; the later removal depends on these
        // positions.
        v.Subscribe(twice).Subscribe(b => calls.Add($"o{b}")).Subscribe(twice);
        v.Value = true;
        Assert.Equal(["ttrue", "otrue", "ttrue"], calls.Select(c => c.ToLowerInvariant()));

        calls.Clear();
        // Null is accepted by both methods and changes nothing, so the list goes from t, o, t to
        // t, o.
        v.Unsubscribe(twice).Unsubscribe(null).Subscribe(null);
        v.Value = false;
        Assert.Equal(["tFalse", "oFalse"], calls);  // the latest occurrence went, the first stays

        calls.Clear();
        v.Unsubscribe(twice).Unsubscribe(twice); // the second has nothing left to remove
        v.Value = true;
        Assert.Equal(["oTrue"], calls);

        calls.Clear();
        v.UnsubscribeAll().Value = false;
        Assert.Empty(calls);
    }

    [Fact]
    public void Call_repeats_the_current_value_and_an_initial_value_tells_nobody()
    {
        var seen = new List<Vector3>();
        var v = new ReactVector3(new Vector3(1f, 2f, 3f));
        Assert.Same(v, v.Call()); // no subscribers: nothing happens
        v.Subscribe(seen.Add);
        Assert.Empty(seen);
        Assert.Same(v, v.Call());
        Assert.Equal([new Vector3(1f, 2f, 3f)], seen);
        Assert.Equal(new Vector3(1f, 2f, 3f), v.Value);
    }

    [Fact]
    public void A_failing_subscriber_stops_the_round_keeps_the_value_and_reaches_the_assigner()
    {
        var later = 0;
        var v = new ReactFloat();
        v.Subscribe(_ => throw new InvalidOperationException("bad subscriber")).Subscribe(_ => later++);
        // The value is stored before the subscribers run, so it stays 2.5 although the exception
        // leaves the setter and the second handler is not reached.
        Assert.Throws<InvalidOperationException>(() => v.Value = 2.5f);
        Assert.Equal(2.5f, v.Value);
        Assert.Equal(0, later);
    }

    [Fact]
    public void Typed_variables_start_at_zero_or_their_initial_value()
    {
        Assert.Equal(0u, new ReactUInt().Value);
        Assert.Equal(7u, new ReactUInt(7).Value);
        Assert.Equal(0.0, new ReactDouble().Value);
        Assert.Equal(Vector2.Zero, new ReactVector2().Value);
        Assert.Equal(Vector4.One, new ReactVector4(Vector4.One).Value);
        Assert.Equal(new Vector2Int(0, 0), new ReactVector2Int().Value);
        Assert.Equal(new Vector3Int(1, 2, 3), new ReactVector3Int(new Vector3Int(1, 2, 3)).Value);
        // The default colour has alpha 0 too, so it is transparent black, not opaque black.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), new ReactColor().Value);
        Assert.Equal(Color.Red, new ReactColor(Color.Red).Value);
    }
}
