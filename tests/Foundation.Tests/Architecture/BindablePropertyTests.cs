/*
 * Pins down when a BindableProperty notifies: only on a change by the value type's own equality,
 * after the new value is stored, and in registration order. The tests record what listeners
 * receive in a list and compare it with the expected calls. They also cover silent writes,
 * handles, and an instance whose constructor never ran.
 */
using System.Runtime.CompilerServices;
using Foundation.Architecture;

namespace Foundation.Tests.Architecture;

public sealed class BindablePropertyTests
{
    /// <summary>
    /// Returns what a listener heard from one assignment. Register does not report the start value,
    /// so an empty list means the assignment was treated as no change.
    /// </summary>
    private static List<T> Changes<T>(T start, T next)
    {
        var seen = new List<T>();
        var p = new BindableProperty<T>(start);
        p.Register(seen.Add);
        p.Value = next;
        return seen;
    }

    [Fact]
    public void Setting_an_equal_value_by_the_types_own_equality_notifies_nobody()
    {
        Assert.Empty(Changes(5, 5));
        // The == operator says NaN differs from itself, while float.Equals says it is equal; a
        // comparison with == would notify here.
        Assert.Empty(Changes(float.NaN, float.NaN));
        Assert.Empty(Changes(7L, 7L));
        Assert.Empty(Changes(true, true));
        var ticks = new DateTime(2026, 1, 2, 3, 4, 5).Ticks;
        // DateTime equality compares ticks and ignores the Kind, so UTC and local values with the
        // same ticks count as equal.
        Assert.Empty(Changes(new DateTime(ticks, DateTimeKind.Utc), new DateTime(ticks, DateTimeKind.Local)));

        Assert.Equal([6], Changes(5, 6));
        Assert.Equal([0f], Changes(float.NaN, 0f));
        Assert.Equal([DateTime.MaxValue], Changes(DateTime.MinValue, DateTime.MaxValue));
    }

    [Fact]
    public void A_new_value_is_stored_before_every_listener_is_called_once_in_order()
    {
        var calls = new List<string>();
        var p = new BindableProperty<int>(5);
        p.Register(v => calls.Add($"a{v}:{p.Value}"));
        p.Register(v => calls.Add($"b{v}"));

        p.Value = 6;
        p.SetValueWithoutEvent(9);

        // "a6:6" shows that the property already held 6 while the listener ran. No entry has 9,
        // because that write was silent.
        Assert.Equal(["a6:6", "b6"], calls);
        Assert.Equal(9, (int)p);
        Assert.Equal("9", p.ToString());
    }

    [Fact]
    public void RegisterWithInitValue_calls_at_once_and_its_handle_ends_only_its_listener()
    {
        var calls = new List<string>();
        var p = new BindableProperty<int>(3);
        var handle = p.RegisterWithInitValue(v => calls.Add($"init{v}"));
        p.Register(v => calls.Add($"plain{v}"));

        p.Value = 4;
        handle.UnRegister();
        // A second release has no effect; in particular it does not remove the plain listener,
        // which still receives 5.
        handle.UnRegister();
        p.Value = 5;

        Assert.Equal(["init3", "init4", "plain4", "plain5"], calls);
    }

    [Fact]
    public void A_value_made_without_its_constructor_as_a_save_reader_does_notifies_only_later_listeners()
    {
        // GetUninitializedObject skips constructors and field initialisers, so reference fields
        // are null and the value starts at its default.
        var p = (BindableProperty<long>)RuntimeHelpers.GetUninitializedObject(typeof(BindableProperty<long>));
        ((IBindableProperty)p).SetBoxedValueWithoutEvent(40L);

        p.Value = 41; // no listener list at all: nothing to call, nothing fails
        var seen = new List<long>();
        p.Register(seen.Add);
        p.Value = 42;

        Assert.Equal([42L], seen);
        Assert.Equal(42L, ((IBindableProperty)p).BoxedValue);
        Assert.Equal(typeof(long), ((IBindableProperty)p).ValueType);
    }

    [Fact]
    public void Default_constructed_values_start_at_the_types_default()
    {
        Assert.Equal(DateTime.MinValue, new BindableProperty<DateTime>().Value);
        Assert.False(new BindableProperty<bool>().Value);
        Assert.Equal("0", new BindableProperty<float>().ToString());
    }
}
